/*
 * Joins sign and number into the label's text once, on the first frame, so Sign and Scored must be
 * set before then to be seen, while TextColor reaches the label at once.
 */
using System.Globalization;
using Kiln;

namespace Tavrin;

/// <summary>A world-space label that shows a sign and a number, such as "+5" over points won.</summary>
public class Score : Component
{
    private string sign = "+";

    [Editable]
    internal int scored;

    [Editable]
    internal WorldTextLabel? text = null;

    public string Sign
    {
        get => sign;
        set => sign = value;
    }

    public int Scored
    {
        get => scored;
        set => scored = value;
    }

    public Rgba TextColor
    {
        set
        {
            // With no label set, the colour is dropped rather than kept for later.
            if (text is not null)
            {
                text.colour = value;
            }
        }
    }

    protected override void OnFirstFrame()
    {
        if (text is not null)
        {
            text.text = sign + scored.ToString(CultureInfo.InvariantCulture);
        }
    }
}

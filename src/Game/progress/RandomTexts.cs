using Kiln;

namespace Tavrin;

/// <summary>A world-space label that shows one of its texts, picked at random when it starts.</summary>
public class RandomTexts : Component
{
    [Editable]
    internal string[] texts = [];

    [Editable]
    internal WorldTextLabel? text = null;

    protected override void OnFirstFrame()
    {
        if (text is null)
        {
            return;
        }
        if (texts is not { Length: > 0 })
        {
            // Nothing to pick from: the label stays empty rather than showing a stale authoring text.
            text.text = "";
            Runtime.Logger.Error($"{this} has no texts to pick from; its label stays empty.", this);
            return;
        }
        text.text = texts[Runtime.Random.Range(0, texts.Length)] ?? "";
    }
}

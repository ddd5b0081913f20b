using System.Numerics;

namespace Kiln.Tests.UI;

/// <summary>A board that counts what the game sees of the pointer.</summary>
public sealed class PressCounter : Component
{
    public int downs;
    public int heldFrames;
    public int ups;

    protected override void OnFrame()
    {
        if (Input.PointerWentDown)
        {
            downs++;
        }
        if (Input.PointerHeld)
        {
            heldFrames++;
        }
        if (Input.PointerWentUp)
        {
            ups++;
        }
    }
}

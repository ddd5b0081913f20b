namespace Kiln.Tests.Data.Fixtures;

/// <summary>A value marked editable behind a setter that code outside cannot call: files may not call it either.</summary>
public sealed class Guarded : Component
{
    private int count;

    [Editable]
    public int Count
    {
        get => count;
        private set => count = value;
    }
}

namespace Kiln.Tests.Data.Fixtures;

/// <summary>Holds every kind of reference a file can make.</summary>
public sealed class Linker : Component
{
    public SceneObject? target;
    public Transform? anchor;
    public Linker? peer;
    public Probe? probe;
    public List<SceneObject> group = new();
    public SceneObject? template;
    public Probe? templateProbe;
}

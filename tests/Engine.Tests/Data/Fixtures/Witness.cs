namespace Kiln.Tests.Data.Fixtures;

/// <summary>Logs its lifecycle steps, with the value a file gave it, so a test can see the order of a load.</summary>
public sealed class Witness : Component
{
    public string note = "";

    protected override void OnCreate() => Log.Info($"{Name}.create({note})");

    protected override void OnEnable() => Log.Info($"{Name}.enable");

    protected override void OnFirstFrame() => Log.Info($"{Name}.first");

    protected override void OnDestroyed() => Log.Info($"{Name}.destroyed");
}

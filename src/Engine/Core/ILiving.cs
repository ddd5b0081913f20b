namespace Kiln.Core;

/// <summary>Something that can be destroyed: a scene object or a component.</summary>
public interface ILiving
{
    /// <summary>False once the engine has carried out its destruction.</summary>
    bool IsAlive { get; }
}

/// <summary>The one liveness test the game uses: absent and destroyed things are both "not alive".</summary>
public static class Living
{
    public static bool Alive(this ILiving? thing) => thing is not null && thing.IsAlive;
}

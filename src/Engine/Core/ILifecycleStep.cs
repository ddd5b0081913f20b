namespace Kiln.Core;

/// <summary>One lifecycle step as a type, so that a call taken for every component of a large tree can be generic over it.</summary>
internal interface ILifecycleStep
{
    static abstract void Take(Component c);
}

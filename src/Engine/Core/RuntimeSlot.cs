using System.Runtime.CompilerServices;

namespace Kiln;

/// <summary>
/// A value kept per runtime behind a static field: the backing of a registration that must outlive a scene reload
/// (a game's single-instance property) yet never show one runtime's value to another runtime in the same process.
/// <see cref="Value"/> is the slot of the runtime on this thread (<see cref="ThreadRuntime.Here"/>); the indexer names
/// the runtime outright. A slot goes with its runtime: nothing here keeps a runtime that was put away alive for long.
/// </summary>
public sealed class RuntimeSlot<T> where T : class
{
    private readonly ConditionalWeakTable<Runtime, Box> boxes = new();

    // The last box looked up: a registration is read many times a frame by the same runtime.
    private Box? last;

    private sealed class Box(Runtime owner)
    {
        public readonly WeakReference<Runtime> owner = new(owner);
        public T? value;

        public bool Belongs(Runtime runtime) => this.owner.TryGetTarget(out Runtime? o) && ReferenceEquals(o, runtime);
    }

    /// <summary>The value for the runtime on this thread; null when no runtime has run here or none was stored.</summary>
    public T? Value
    {
        get => ThreadRuntime.Here is { } runtime ? this[runtime] : null;
        set => this[ThreadRuntime.Required] = value;
    }

    public T? this[Runtime runtime]
    {
        get => BoxOf(runtime).value;
        set => BoxOf(runtime).value = value;
    }

    private Box BoxOf(Runtime runtime)
    {
        Box? box = last;
        if (box is not null && box.Belongs(runtime))
        {
            return box;
        }
        box = boxes.GetValue(runtime, static r => new Box(r));
        last = box;
        return box;
    }
}

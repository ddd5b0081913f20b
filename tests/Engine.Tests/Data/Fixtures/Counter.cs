/*
 * Offers callable methods that note the object's name and argument, so tests can read back which
 * calls arrived and in what order.
 */
namespace Kiln.Tests.Data.Fixtures;

/// <summary>Records the calls an event list makes.</summary>
public sealed class Counter : Component
{
    public EventList onDone = new();

    [RuntimeOnly]
    public List<string> heard = new();

    [RuntimeOnly]
    public int ticks;

    [Callable]
    public void Bump() => heard.Add($"{Name}.Bump");

    /// <summary>
    /// Adds to a number instead of building a string, because a test requires raising it to
    /// allocate nothing.
    /// </summary>
    [Callable]
    public void Tick(int by) => ticks += by;

    [Callable]
    public void Add(int amount) => heard.Add($"{Name}.Add({amount})");

    [Callable]
    public void Say(string text) => heard.Add($"{Name}.Say({text})");

    [Callable]
    public void Pick(Shape shape) => heard.Add($"{Name}.Pick({shape})");

    /// <summary>
    /// Together with the float overload this makes a numeric argument ambiguous.
    /// </summary>
    [Callable]
    public void Twice(int n) => heard.Add($"{Name}.Twice({n})");

    [Callable]
    public void Twice(float n) => heard.Add($"{Name}.Twice({n})");

    /// <summary>Public but not callable: a file must never reach it.</summary>
    public void Wipe() => heard.Clear();
}

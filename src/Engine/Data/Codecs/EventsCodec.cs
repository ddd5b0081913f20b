/*
 * Converts an EventList to and from a JSON array, keeping the order of the calls. For each
 * element, ReadCall resolves the target first, because CallableMethod searches the target's own
 * type for the method, and that method's parameter in turn decides how the argument is read. Write
 * goes the other way and has EventList.Resolve confirm each call before its node joins the array.
 * Failures are reported at the index of the call, so a message leads to the faulty entry.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>
/// Event lists, as arrays of calls {"target": id, "method": name, "argument": value}. A call may only target an
/// object or component of the same file and only a method marked [Callable]; null is an empty list.
/// </summary>
internal sealed class EventsCodec : ValueCodec
{
    private static readonly string[] callKeys = { "target", "method", "argument" };

    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw r.Fail(at, $"expected an array of calls [{{\"target\": id, \"method\": name}}], found {ValueReading.Found(e)}");
        }
        var list = new EventList();
        int i = 0;
        foreach (JsonElement c in e.EnumerateArray())
        {
            list.calls.Add(ReadCall(c, at.Index(i++), r));
        }
        return list;
    }

    // An event list given as null is an empty one, so raising it does nothing.
    protected override object? ReadNull(ValueShape s, JsonTrail at, ValueReading r) => new EventList();

    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w)
    {
        var calls = new JsonArray();
        foreach (EventCall call in ((EventList)value).calls)
        {
            // Each finished call adds one node, so the count so far is the index of the call being
            // written.
            JsonTrail here = at.Index(calls.Count);
            object? target = call.target;
            var node = new JsonObject { ["target"] = w.CallTarget(target, call.method, here.Key("target")), ["method"] = call.method };
            MethodInfo m;
            try
            {
                // A call the loader would refuse is refused here, before it reaches a file.
                m = EventList.Resolve(target!.GetType(), call.method, call.argument?.GetType());
            }
            catch (InvalidOperationException e)
            {
                throw w.Fail(here.Key("method"), e.Message);
            }
            // A null argument leaves the key out, since ReadCall refuses an explicit null.
            if (call.argument is not null)
            {
                // The shape comes from the declared parameter type, not from the argument's
                // runtime type, because ReadCall picks its codec by the parameter too.
                node["argument"] = WriteValue(ValueShape.Of(m.GetParameters()[0].ParameterType), call.argument, here.Key("argument"), w);
            }
            calls.Add(node);
        }
        return calls;
    }

    private static EventCall ReadCall(JsonElement e, JsonTrail at, ValueReading r)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw r.Fail(at, $"expected a call {{\"target\": id, \"method\": name, \"argument\": value}}, found {ValueReading.Found(e)}");
        }
        // Unknown keys are refused before anything is resolved; otherwise a misspelt "argument"
        // would pass as a call without one.
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (Array.IndexOf(callKeys, p.Name) < 0)
            {
                throw r.UnknownKey(at, p.Name, "a call", callKeys);
            }
        }
        string id = r.RequiredText(e, "target", at);
        object target = r.CallTarget(id, at.Key("target"));
        string method = r.RequiredText(e, "method", at);
        // This is true for an explicit null as well, so such a call is matched to a one-parameter
        // method first and refused below.
        bool hasArgument = e.TryGetProperty("argument", out JsonElement argument);
        MethodInfo m = CallableMethod(target.GetType(), method, hasArgument, at.Key("method"), r);
        object? value = null;
        if (hasArgument)
        {
            JsonTrail here = at.Key("argument");
            if (argument.ValueKind == JsonValueKind.Null)
            {
                throw r.Fail(here, "a call's argument must be a value; leave \"argument\" out for a call without one");
            }
            // CallableMethod was asked for exactly one parameter here, so index 0 exists.
            ValueShape shape = ValueShape.Of(m.GetParameters()[0].ParameterType);
            if (shape.Kind is ValueKind.Events or ValueKind.Unsupported)
            {
                throw r.Fail(here, $"{target.GetType().Name}.{method} takes {ValueShape.Describe(shape.Type)}, which a call cannot pass");
            }
            // There is no earlier value to start from, so a record argument begins as a new
            // instance.
            value = ReadValue(shape, argument, here, r, null);
        }
        return new EventCall { target = target, method = method, argument = value };
    }

    /// <summary>
    /// Narrows the methods by name, then by [Callable], then by parameter count, so that each way
    /// to miss has its own message.
    /// </summary>
    private static MethodInfo CallableMethod(Type type, string method, bool hasArgument, JsonTrail at, ValueReading r)
    {
        MethodInfo[] named = type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == method).ToArray();
        if (named.Length == 0)
        {
            throw r.Fail(at, $"{type.Name} has no public method '{method}'");
        }
        // A mark on a base method counts for its override. Open generic methods are left out, as a
        // file has no way to give their type arguments.
        MethodInfo[] callable = named.Where(m => m.IsDefined(typeof(CallableAttribute), inherit: true) && !m.ContainsGenericParameters).ToArray();
        if (callable.Length == 0)
        {
            throw r.Fail(at, $"{type.Name}.{method} is not marked [Callable]; event lists may only call methods marked so");
        }
        // Optional parameters count too: a method with one optional parameter does not fit a call
        // without an argument.
        MethodInfo[] fitting = callable.Where(m => m.GetParameters().Length == (hasArgument ? 1 : 0)).ToArray();
        if (fitting.Length == 0)
        {
            throw r.Fail(at, hasArgument
                ? $"{type.Name}.{method} takes no argument; leave \"argument\" out"
                : $"{type.Name}.{method} needs an argument; give it as \"argument\"");
        }
        // Overloads such as one taking an int and one taking a string both fit; the choice is
        // refused rather than guessed from the JSON value.
        if (fitting.Length > 1)
        {
            throw r.Fail(at, $"{type.Name} has {fitting.Length} callable '{method}' methods taking one argument; a file cannot choose between them");
        }
        return fitting[0];
    }
}

using System.Reflection;

namespace Kiln;

/// <summary>One editable field and the shape of its value.</summary>
internal sealed record PlanField(FieldInfo Field, ValueShape Shape);

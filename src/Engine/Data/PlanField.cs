namespace Kiln;

/// <summary>One editable value and the shape of its value.</summary>
internal sealed record PlanField(EditableField Field, ValueShape Shape);

namespace Rattlejar.Toolshed;

/// <summary>Editor marker: a field shown only while the named bool field has the given value.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ToggleableAttribute : Attribute
{
    public readonly string toggleOnField;
    public readonly bool showWhenToggleOnTrue;

    public ToggleableAttribute(string toggleOnField, bool showWhenToggleOnTrue)
    {
        this.toggleOnField = toggleOnField;
        this.showWhenToggleOnTrue = showWhenToggleOnTrue;
    }
}

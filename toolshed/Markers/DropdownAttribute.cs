namespace Rattlejar.Toolshed;

/// <summary>Editor marker: a string field chosen from the list that the named static method returns.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DropdownAttribute : Attribute
{
    public readonly string staticMethodType;
    public readonly string staticMethodName;

    public DropdownAttribute(string staticMethodType, string staticMethodName)
    {
        this.staticMethodType = staticMethodType;
        this.staticMethodName = staticMethodName;
    }

    /// <summary>A method of the marked field's own type.</summary>
    public DropdownAttribute(string staticMethodName) : this("", staticMethodName) { }
}

namespace SnackStack.Platform;

/// <summary>Marks a field or property that scene data sets when the object is built.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SettingAttribute : Attribute
{
    public SettingAttribute(string? name = null) => Name = name;

    /// <summary>The key in scene data, when it differs from the member's name.</summary>
    public string? Name { get; }
}

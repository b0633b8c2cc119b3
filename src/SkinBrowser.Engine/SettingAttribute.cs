namespace SkinBrowser.Platform;

/// <summary>
/// Marks a component field as configuration: the scene gives it a value and no operation assigns it, so a
/// settings file or --set may override it. Fields without the mark are the component's own state.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute : Attribute;

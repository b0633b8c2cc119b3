using System.Reflection;

namespace SkinBrowser.Platform;

/// <summary>
/// Where one setting lives in a component: a field, or a member of a record held in a field
/// ("Settings.AndroidBundleId"). A record is a class of public simple fields or settable properties.
/// </summary>
internal sealed class SettingPath
{
    private static readonly SettingAttribute Unranged = new();

    private SettingPath(FieldInfo field, MemberInfo? member, string text)
    {
        Field = field;
        Member = member;
        Text = text;
    }

    /// <summary>The component's field.</summary>
    public FieldInfo Field { get; }

    /// <summary>The record member inside <see cref="Field"/>, or none for a simple field.</summary>
    public MemberInfo? Member { get; }

    /// <summary>"field" or "field.member".</summary>
    public string Text { get; }

    /// <summary>The field names a whole record rather than one value.</summary>
    public bool IsRecord => Member is null && IsRecordType(Field.FieldType);

    public Type ValueType => Member is null ? Field.FieldType : MemberType(Member);

    /// <summary>The declaration that carries the range, or one without a range.</summary>
    public SettingAttribute Setting =>
        (Member ?? (MemberInfo)Field).GetCustomAttribute<SettingAttribute>() is { } declared && (Member is not null || !IsRecord) ? declared : Unranged;

    public static SettingPath? Parse(Type component, string text)
    {
        var dot = text.IndexOf('.', StringComparison.Ordinal);
        var field = component.GetField(dot < 0 ? text : text[..dot], BindingFlags.Instance | BindingFlags.Public);
        if (field is null)
        {
            return null;
        }
        if (dot < 0)
        {
            return new SettingPath(field, null, text);
        }
        if (!IsRecordType(field.FieldType))
        {
            return null;
        }
        var name = text[(dot + 1)..];
        var member = RecordMembers(field.FieldType).FirstOrDefault(m => m.Name == name);
        return member is null ? null : new SettingPath(field, member, text);
    }

    public static bool IsSimple(Type t) =>
        t == typeof(string) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t.IsEnum;

    public static bool IsRecordType(Type t) =>
        t.IsClass && t != typeof(string) && t.GetConstructor(Type.EmptyTypes) is not null && RecordMembers(t).Any();

    public static IEnumerable<MemberInfo> RecordMembers(Type record)
    {
        foreach (var f in record.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!f.IsInitOnly && IsSimple(f.FieldType))
            {
                yield return f;
            }
        }
        foreach (var p in record.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.CanRead && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && IsSimple(p.PropertyType))
            {
                yield return p;
            }
        }
    }

    public static Type MemberType(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    public static object? ReadMember(MemberInfo member, object target) => member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)member).GetValue(target);

    /// <summary>Writes the value into the component; a record left empty by the component is made first.</summary>
    public void Write(object component, object? value)
    {
        if (Member is null)
        {
            Field.SetValue(component, value);
            return;
        }
        var record = Field.GetValue(component);
        if (record is null)
        {
            record = Activator.CreateInstance(Field.FieldType)!;
            Field.SetValue(component, record);
        }
        if (Member is FieldInfo f)
        {
            f.SetValue(record, value);
        }
        else
        {
            ((PropertyInfo)Member).SetValue(record, value);
        }
    }
}

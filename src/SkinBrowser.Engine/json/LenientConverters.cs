/*
 * Tells the serializer which types read leniently and supplies their converters. Plain kinds come
 * from one shared table, while a list or array gets a converter built by reflection for its
 * element type. That converter reaches its elements through a LenientValue, which asks the same
 * options for the element's contract, so nested lists come back through this factory.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SkinBrowser.Platform;

/// <summary>The lenient converters of the kinds records hold beside records: text, numbers, flags, lists and arrays.</summary>
internal sealed class LenientConverters : JsonConverterFactory
{
    /// <summary>
    /// The number style decides what fits: 1.5 or 1e3 does not parse for int and long but does for
    /// float and double.
    /// </summary>
    private static readonly Dictionary<Type, JsonConverter> Plain = new()
    {
        [typeof(string)] = new TextConverter(),
        [typeof(int)] = new NumberConverter<int>(NumberStyles.Integer),
        [typeof(long)] = new NumberConverter<long>(NumberStyles.Integer),
        [typeof(float)] = new NumberConverter<float>(NumberStyles.Float),
        [typeof(double)] = new NumberConverter<double>(NumberStyles.Float),
        [typeof(bool)] = new FlagConverter(),
    };

    private static readonly MethodInfo MakeListMethod = typeof(LenientConverters).GetMethod(nameof(MakeList), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo MakeArrayMethod = typeof(LenientConverters).GetMethod(nameof(MakeArray), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static bool IsPlain(Type type) => Plain.ContainsKey(type);

    /// <summary>The element type of a list or an array; none for any other type.</summary>
    public static Type? ElementOf(Type type) =>
        type.IsSZArray ? type.GetElementType()
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
        : null;

    public override bool CanConvert(Type typeToConvert) => IsPlain(typeToConvert) || ElementOf(typeToConvert) is not null;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        if (Plain.TryGetValue(typeToConvert, out var plain))
        {
            return plain;
        }
        // Not null here, because CanConvert accepts only plain kinds and types with an element.
        var element = ElementOf(typeToConvert)!;
        var make = typeToConvert.IsSZArray ? MakeArrayMethod : MakeListMethod;
        // For int[] this calls MakeArray<int>, for List<int> MakeList<int>.
        return (JsonConverter)make.MakeGenericMethod(element).Invoke(null, [options])!;
    }

    private static ListConverter<List<T>, T> MakeList<T>(JsonSerializerOptions options) =>
        new(items =>
        {
            // The items lie in a pooled array that the list converter gives back afterwards, so
            // they must be copied out here.
            var list = new List<T>(items.Length);
            list.AddRange(items);
            return list;
        }, new LenientValue<T>(options));

    private static ListConverter<T[], T> MakeArray<T>(JsonSerializerOptions options) => new(items => items.ToArray(), new LenientValue<T>(options));
}

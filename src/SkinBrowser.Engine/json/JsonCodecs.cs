/*
 * Finds or builds the codec for a type and caches it for the life of the process. Get answers from
 * Ready without a lock; on a miss it takes BuildGate and calls Create, which calls Get again for
 * element types and, through ResolveFields, for field types. Those nested calls share s_building,
 * and the outermost one copies the finished set into Ready.
 */
using System.Collections.Concurrent;

namespace SkinBrowser.Platform;

internal static class JsonCodecs
{
    private static readonly ConcurrentDictionary<Type, JsonCodec> Ready = new();
    private static readonly Lock BuildGate = new();
    /// <summary>
    /// Touched only while BuildGate is held, and non-null only while an outermost Get is building.
    /// </summary>
    private static Dictionary<Type, JsonCodec>? s_building;

    public static JsonCodec Get(Type type)
    {
        if (Ready.TryGetValue(type, out var codec))
        {
            return codec;
        }
        lock (BuildGate)
        {
            // Another thread may have published the type while this one waited for the gate.
            if (Ready.TryGetValue(type, out codec))
            {
                return codec;
            }
            // The lock is re-entrant, so a nested Get on the same thread arrives with s_building
            // already set and must neither publish nor clear it.
            var outermost = s_building is null;
            s_building ??= [];
            try
            {
                if (s_building.TryGetValue(type, out codec))
                {
                    return codec;
                }
                codec = Create(type);
                s_building[type] = codec;
                // Records refer to each other (and to themselves), so nothing is published until all are built.
                if (outermost)
                {
                    foreach (var (built, builtCodec) in s_building)
                    {
                        Ready[built] = builtCodec;
                    }
                }
                return codec;
            }
            finally
            {
                if (outermost)
                {
                    // Also runs when Create throws, so half-built codecs are dropped and the next
                    // Get starts afresh.
                    s_building = null;
                }
            }
        }
    }

    /// <summary>Registers a record's codec before its fields are resolved, for records that contain themselves.</summary>
    internal static void Building(Type type, JsonCodec codec) => s_building![type] = codec;

    private static JsonCodec Create(Type type)
    {
        if (type == typeof(string))
        {
            return new StringCodec();
        }
        if (type == typeof(int))
        {
            return new Int32Codec();
        }
        if (type == typeof(long))
        {
            return new Int64Codec();
        }
        if (type == typeof(float))
        {
            return new SingleCodec();
        }
        if (type == typeof(double))
        {
            return new DoubleCodec();
        }
        if (type == typeof(bool))
        {
            return new BooleanCodec();
        }
        if (type.IsSZArray)
        {
            var element = type.GetElementType()!;
            return (JsonCodec)Instantiate(typeof(ArrayCodec<>).MakeGenericType(element), Get(element));
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            return (JsonCodec)Instantiate(typeof(ListCodec<>).MakeGenericType(element), Get(element));
        }
        // Other collections, such as a dictionary, are kept out so that they fail below instead of
        // being treated as records.
        if (type.IsClass && !type.IsAbstract && !type.IsGenericTypeDefinition && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
            && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var record = (IRecordCodec)Instantiate(typeof(RecordCodec<>).MakeGenericType(type));
            // For a record Node with a List<Node> field, resolving asks for List<Node> and then
            // for Node again; finding it registered ends the recursion.
            Building(type, (JsonCodec)record);
            record.ResolveFields();
            return (JsonCodec)record;
        }
        throw new NotSupportedException($"JSON records cannot hold a {type.Name}.");
    }

    private static object Instantiate(Type type, params object[] arguments) =>
        Activator.CreateInstance(type, arguments) ?? throw new InvalidOperationException($"Could not create {type.Name}.");
}

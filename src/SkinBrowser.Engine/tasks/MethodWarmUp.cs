using System.Reflection;
using System.Runtime.CompilerServices;

namespace SkinBrowser.Platform;

/// <summary>
/// Has the JIT compile the methods of some assemblies on a background thread of its own, at the lowest
/// priority, so that the frame that first runs one (entering a screen: a couple of hundred small methods,
/// 15 ms of JIT on this kind of machine) runs code already made. It runs no method and no static constructor.
/// Of generic code it compiles the closed types that the assemblies' fields hold (a list of the engine's own
/// structs, say); other instances are left to the JIT as before.
/// </summary>
public static class MethodWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Starts compiling the methods of <paramref name="assemblies"/>; returns at once.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Compile(assemblies)) { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "Method warm-up" };
        thread.Start();
    }

    private static void Compile(Assembly[] assemblies)
    {
        var held = new HashSet<Type>();
        foreach (var assembly in assemblies)
        {
            foreach (var type in Types(assembly))
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }
                CompileType(type);
                foreach (var field in type.GetFields(Declared))
                {
                    if (field.FieldType is { IsConstructedGenericType: true, ContainsGenericParameters: false } generic)
                    {
                        held.Add(generic);
                    }
                }
            }
        }
        foreach (var type in held)
        {
            CompileType(type);
        }
    }

    private static void CompileType(Type type)
    {
        foreach (var method in type.GetMethods(Declared))
        {
            Prepare(method);
        }
        // Static constructors too: compiling one does not run it.
        foreach (var constructor in type.GetConstructors(Declared))
        {
            Prepare(constructor);
        }
    }

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
        {
            return;
        }
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or FileNotFoundException or InvalidProgramException or NotSupportedException)
        {
            // A method the runtime will not compile ahead of its call is compiled at its call, as it always was.
        }
    }
}

using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace BayDriver.Engine.Physics;

/// <summary>
/// Compiles, on a worker while the program starts, the physics library's methods that are marked
/// to be compiled fully at their first call and so have no precompiled code in the published build:
/// the contact solver's (first met by the first frame with a touch, about 10 ms of compiling on
/// the 15-core machine, inside the level's own frames otherwise) and the broad phase's insertion.
/// Compiling a method earlier changes nothing it computes.
/// </summary>
public static class PhysicsWarmUp
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static void Run()
    {
        try
        {
            Prepare(typeof(ContactData).GetNestedType("Contact", BindingFlags.Public | BindingFlags.NonPublic));
            Prepare(typeof(DynamicTree));
        }
        catch (Exception ex) when (ex is MemberAccessException or TypeLoadException or BadImageFormatException or ArgumentException or NotSupportedException)
        {
            // A library that moved its methods is compiled at their first call instead, as before.
        }
    }

    private static void Prepare(Type? type)
    {
        if (type is null) return;
        foreach (var method in type.GetMethods(Declared))
        {
            if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0
                || method.ContainsGenericParameters || method.IsAbstract)
                continue;
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
    }
}

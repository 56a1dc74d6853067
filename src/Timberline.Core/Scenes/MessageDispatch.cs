/*
 * Finds component methods by name through reflection and calls them. TryCall delivers a message:
 * it picks a method that fits the argument and hands an iterator result to the scene's routines.
 * InvokeRoutine calls a parameterless method and returns its iterator to the caller instead. Both
 * get the method from Lookup and run it through Invoke, so an exception reaches the caller as the
 * method threw it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Timberline.Core.Scenes;

/// <summary>Calls methods by name (messages and delayed calls), with the lookups cached per type.</summary>
internal static class MessageDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> cache = new();

    private static MethodInfo? Lookup(Type type, string name, bool withArgument) =>
        cache.GetOrAdd((type, name, withArgument), key =>
        {
            // Goes up one class at a time because reflection on a derived type leaves out the
            // private methods of its bases. The most derived match wins, and a miss is cached as
            // null.
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                    int n = m.GetParameters().Length;
                    if (key.Item3 ? n == 1 : n == 0) return m;
                }
            }
            return null;
        });

    /// <summary>Calls the method if the component has it; true when it did.</summary>
    public static bool TryCall(Component c, string method, object? argument)
    {
        if (c.Destroyed) return false;
        MethodInfo? m = null;
        object?[]? args = null;
        if (argument is not null)
        {
            m = Lookup(c.GetType(), method, true);
            if (m is not null)
            {
                var p = m.GetParameters()[0].ParameterType;
                // A boxed int does not fit a float parameter, for example; the parameterless
                // method is then tried, without the argument.
                if (!p.IsInstanceOfType(argument)) m = null; else args = new[] { argument };
            }
        }
        m ??= Lookup(c.GetType(), method, false);
        if (m is null) return false;
        var result = Invoke(c, m, args ?? Array.Empty<object?>());
        if (result is IEnumerator e && c.Node?.Scene is not null) c.Node.Scene.Routines.Start(c, e);
        return true;
    }

    public static IEnumerator? InvokeRoutine(Component c, string method)
    {
        var m = Lookup(c.GetType(), method, false);
        return m is null ? null : Invoke(c, m, Array.Empty<object?>()) as IEnumerator;
    }

    private static object? Invoke(Component c, MethodInfo m, object?[] args)
    {
        try { return m.Invoke(c, args); }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Rethrows the inner exception with its stack trace kept; the throw below only
            // satisfies the compiler.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }
}

using System.Reflection;

namespace Skyhop.Engine;

/// <summary>Turns a method name into a call, for delayed calls by name.</summary>
internal static class DelayedCalls
{
    public static Action Bind(Component owner, string methodName)
    {
        var method = owner.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(owner.GetType().Name, methodName);
        return (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
    }
}

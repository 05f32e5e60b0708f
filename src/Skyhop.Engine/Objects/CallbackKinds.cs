/*
 * Finds by reflection which of four virtual calls a component class overrides, cached per type so
 * that Component.Attach need not search again for each instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skyhop.Engine;

/// <summary>Which per-frame calls a component type overrides, found once per type.</summary>
internal readonly record struct CallbackKinds(bool Update, bool LateUpdate, bool FixedUpdate, bool Start)
{
    static readonly ConcurrentDictionary<Type, CallbackKinds> cache = new();

    public static CallbackKinds Of(Type type) => cache.GetOrAdd(type, static t => new CallbackKinds(
        Overrides(t, nameof(Component.Update)),
        Overrides(t, nameof(Component.LateUpdate)),
        Overrides(t, nameof(Component.FixedUpdate)),
        Overrides(t, nameof(Component.Start))));

    static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A method that hides Component's with "new" is its own base definition and gives false;
        // an override inherited from a class in between gives true.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}

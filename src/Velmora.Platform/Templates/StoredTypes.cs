/*
 * Keeps a two-way index between component types and their names in template files. Resolve goes
 * from name to type and scans newly loaded assemblies only after a miss; NameOf goes the other way
 * and scans before it settles on a short name. Scans, Register and NameOf add types through
 * AddType, which files them under their full, short and [StoredType] names. The static collections
 * are shared state guarded by gate, and the private helpers that touch them rely on the caller
 * holding it.
 */
using System.Reflection;
using Velmora.Platform.Core;

namespace Velmora.Platform.Templates;

/// <summary>
/// Maps the component type names written in template files to types. Loaded assemblies are scanned
/// on demand (again when a name is not found and new assemblies have loaded since), so game types
/// need no registration; <see cref="Register"/> adds names by hand.
/// </summary>
public static class StoredTypes
{
    private static readonly object gate = new();
    private static readonly HashSet<Assembly> scanned = new();
    private static readonly Dictionary<string, Type> explicitNames = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> shortNames = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> fullNames = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds only names from Register or [StoredType]; a short name is worked out at each call,
    /// because a later assembly can make it ambiguous.
    /// </summary>
    private static readonly Dictionary<Type, string> namesOfTypes = new();

    /// <summary>Registers <paramref name="type"/> under <paramref name="name"/> (in addition to its own names).</summary>
    public static void Register(Type type, string name)
    {
        CheckComponentType(type);
        lock (gate)
        {
            if (explicitNames.TryGetValue(name, out var existing) && existing != type)
                throw new InvalidOperationException($"stored type name '{name}' is taken by {existing.FullName}");
            explicitNames[name] = type;
            // Set before AddType, which ignores the attribute of a type that already has a name,
            // so the name given by hand is the one written. After a second Register under another
            // name, the newer one is written and both resolve.
            namesOfTypes[type] = name;
            AddType(type);
        }
    }

    /// <summary>The component type stored under <paramref name="name"/>, or null; throws when a short name is ambiguous.</summary>
    public static Type? Resolve(string name)
    {
        lock (gate)
        {
            var found = Lookup(name);
            if (found != null) return found;
            if (!ScanNewAssemblies()) return null;
            return Lookup(name);
        }
    }

    /// <summary>The name a template file uses for <paramref name="type"/>.</summary>
    public static string NameOf(Type type)
    {
        lock (gate)
        {
            if (namesOfTypes.TryGetValue(type, out var name)) return name;
            // Scanning first brings in other types with the same short name: with A.Door and
            // B.Door known, the answer is A.Door, not Door.
            ScanNewAssemblies();
            AddType(type);
            if (namesOfTypes.TryGetValue(type, out name)) return name;
            return shortNames.TryGetValue(type.Name, out var list) && list.Count == 1 ? type.Name : FullName(type);
        }
    }

    internal static void CheckComponentType(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.FullName} is not a component type that templates can hold", nameof(type));
    }

    private static Type? Lookup(string name)
    {
        // Explicit names come first, so registering one of two Door types as "Door" settles the
        // ambiguity.
        if (explicitNames.TryGetValue(name, out var t)) return t;
        if (fullNames.TryGetValue(name, out t)) return t;
        if (shortNames.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            throw new AmbiguousMatchException(
                $"component type name '{name}' is ambiguous: {string.Join(", ", list.Select(FullName))}; use the full name or [StoredType]");
        }

        return null;
    }

    private static bool ScanNewAssemblies()
    {
        bool any = false;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // An assembly is marked before the reference test, so even one without components is
            // examined only once.
            if (assembly.IsDynamic || !scanned.Add(assembly)) continue;
            if (!References(assembly, typeof(Component).Assembly)) continue;
            any = true;
            Type?[] types;
            // When some types fail to load, the exception still carries the rest, with null for
            // each failure, hence the null test in the loop.
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type == null || type.IsAbstract || type.ContainsGenericParameters || type == typeof(Transform)) continue;
                if (typeof(Component).IsAssignableFrom(type)) AddType(type);
            }
        }

        return any;
    }

    private static bool References(Assembly assembly, Assembly platform)
    {
        // An assembly does not list itself among its references, so the platform needs its own
        // test.
        if (assembly == platform) return true;
        var platformName = platform.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(r => r.Name == platformName);
    }

    private static void AddType(Type type)
    {
        var full = FullName(type);
        // A type already filed needs no more work, which makes repeated calls from NameOf cheap.
        if (fullNames.TryGetValue(full, out var existing) && existing == type) return;
        fullNames[full] = type;
        if (!shortNames.TryGetValue(type.Name, out var list)) shortNames[type.Name] = list = new();
        if (!list.Contains(type)) list.Add(type);
        var attribute = type.GetCustomAttribute<StoredTypeAttribute>(inherit: false);
        if (attribute != null && !namesOfTypes.ContainsKey(type))
        {
            if (explicitNames.TryGetValue(attribute.Name, out var other) && other != type)
                throw new InvalidOperationException($"[StoredType(\"{attribute.Name}\")] is on both {other.FullName} and {full}");
            explicitNames[attribute.Name] = type;
            namesOfTypes[type] = attribute.Name;
        }
    }

    private static string FullName(Type type) => type.FullName ?? type.Name;
}

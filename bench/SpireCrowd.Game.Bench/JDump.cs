/*
 * Prints the counts, capacities and array lengths found in an object's fields, to show how large
 * its collections have grown. Dump starts a depth-first walk by reflection, and Walk calls itself
 * for fields whose types belong to the physics engine or the system collections.
 */
namespace SpireCrowd.Game.Bench;
using System.Reflection;
internal static class JDump
{
    public static void Dump(object root, string label)
    {
        Console.WriteLine("== " + label);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Walk(root, "world", 0, seen);
    }
    static void Walk(object o, string path, int depth, HashSet<object> seen)
    {
        // The set compares by reference, so cycles end and a shared object is printed only under
        // the first path that reaches it. The root is depth 0, so at most four levels are visited.
        if (o == null || depth > 3 || !seen.Add(o)) return;
        var t = o.GetType();
        if (t.IsPrimitive || o is string || t.IsEnum) return;
        if (o is Array a) { Console.WriteLine($"{path} array {t.GetElementType()!.Name}[{a.Length}]"); return; }
        var cap = t.GetProperty("Capacity"); var cnt = t.GetProperty("Count");
        if (cnt != null && cnt.GetIndexParameters().Length == 0) { try { Console.WriteLine($"{path} {t.Name} count={cnt.GetValue(o)} cap={cap?.GetValue(o)}"); } catch { } }
        // Reflection does not return a base class's private fields from the derived type, so each
        // class in the chain is asked for its own.
        for (var tt = t; tt != null && tt != typeof(object); tt = tt.BaseType)
            foreach (var f in tt.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum) continue;
                object? v; try { v = f.GetValue(o); } catch { continue; }
                if (v == null) continue;
                if (v is Array arr) { Console.WriteLine($"{path}.{f.Name} array {arr.GetType().GetElementType()!.Name}[{arr.Length}]"); continue; }
                if (!f.FieldType.IsValueType && (f.FieldType.Namespace?.StartsWith("Jitter2") == true || f.FieldType.Namespace?.StartsWith("System.Collections") == true))
                    Walk(v, path + "." + f.Name, depth + 1, seen);
            }
    }
}

namespace Tolvenmark.Game.Data;

using System.Reflection;
using System.Text;

/// <summary>
/// Runs the "ToolTip_" hooks of a record type on a copy of the record, in declaration order.
/// Kept local until the shared hook mechanism is available here.
/// </summary>
static class ToolTipHooks
{
    public static void Run<T>(T record, StringBuilder tip) where T : struct
    {
        object copy = record;
        foreach (var method in typeof(T).GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            if (method.Name.StartsWith("ToolTip_", StringComparison.Ordinal))
                method.Invoke(method.IsStatic ? null : copy, [tip]);
    }
}

namespace Tolvenmark.Game.Data;

using System.Text;

/// <summary>Runs the "ToolTip_" hooks of a record type on a copy of the record with the text being built.</summary>
static class ToolTipHooks
{
    public static void Run<T>(T record, StringBuilder tip) where T : struct =>
        Utils.InvokeMany(typeof(T), record, "ToolTip_", tip);
}

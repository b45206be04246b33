using System.Numerics;
using Raylib_cs;
using Tovasko.Runtime;
using Tovasko.Runtime.Desktop;
using Tovasko.Runtime.Input;

namespace Tovasko.App;

/// F5 reloads the running scene from the content folder; the faults of a reload that was
/// refused stay on screen, `file:line: message` each, until a reload goes through.
public sealed class ReloadLayer(ContentReload reload, DesktopInput keys) : IDesktopLayer
{
    const int MaxLines = 10;
    const int LineHeight = 24;
    static readonly Raylib_cs.Color Panel = new(26, 28, 44, 230);
    static readonly Raylib_cs.Color Title = new(239, 125, 87, 255);
    static readonly Raylib_cs.Color Text = new(244, 244, 244, 255);

    public void BeforeFrame(Engine engine, Letterbox letterbox)
    {
        if (keys.WentDown(Key.F5)) reload.Request();
    }

    public void DrawVirtual(Engine engine)
    {
        var faults = reload.Faults;
        if (faults.Count == 0) return;
        var shown = Math.Min(faults.Count, MaxLines);
        var height = 56 + shown * LineHeight + (faults.Count > shown ? LineHeight : 0);
        var top = Letterbox.VirtualHeight - height - 16;
        var font = Raylib.GetFontDefault();
        Raylib.DrawRectangle(16, top, Letterbox.VirtualWidth - 32, height, Panel);
        Raylib.DrawTextEx(font, $"Content not reloaded: {faults.Count} fault{(faults.Count == 1 ? "" : "s")} (the scene keeps running)", new Vector2(32, top + 14), 24, 2, Title);
        for (var i = 0; i < shown; i++)
            Raylib.DrawTextEx(font, Clip(faults[i].ToString()), new Vector2(32, top + 48 + i * LineHeight), 20, 2, Text);
        if (faults.Count > shown)
            Raylib.DrawTextEx(font, $"... and {faults.Count - shown} more (see the log)", new Vector2(32, top + 48 + shown * LineHeight), 20, 2, Text);
    }

    // The default font is about 12 px a character at 20 px: keep a line on the screen.
    static string Clip(string line) => line.Length <= 100 ? line : line[..97] + "...";
}

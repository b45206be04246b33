using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Player;

/// Shows or hides the on-screen movement buttons as the player's options say: always, never,
/// or (auto) after a touch or click in play until the next key or pad press. Hidden buttons stay
/// where they are and still take a touch, and keys still press them, so play never depends on
/// whether they show.
public sealed class TouchButtons : Component
{
    readonly List<(UIGraphic Graphic, float Alpha)> _graphics = [];
    bool? _shown;

    protected override void Start()
    {
        foreach (var t in Transform.Children)
            foreach (var g in t.SceneObject.GetComponentsInChildren<UIGraphic>())
                _graphics.Add((g, g.Color.A));
        Apply(ShouldShow());
    }

    protected override void Update() => Apply(ShouldShow());

    bool ShouldShow() => Engine.PlayerOptions.TouchButtons switch
    {
        TouchButtonsMode.Always => true,
        TouchButtonsMode.Never => false,
        _ => !Engine.Input.LastInputWasKeys,
    };

    void Apply(bool show)
    {
        if (_shown == show) return;
        _shown = show;
        foreach (var (g, alpha) in _graphics)
            if (g.Alive()) g.Color = g.Color.WithAlpha(show ? alpha : 0);
    }
}

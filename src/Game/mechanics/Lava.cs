using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Mechanics;

#pragma warning disable CS0649 // set by level data

/// Scrolls the lava surface's repeating texture sideways. The offset grows without wrapping;
/// the texture's repeat makes it seamless. The danger is the player's own rule for the "Lava" tag.
public sealed class Lava : Component
{
    [Field] float scrollSpeed = 5;           // texture widths per second
    Renderer? rend;

    /// The x offset of the lava's own material.
    public float Offset => rend?.Material.GetTextureOffset(Material.MainTexture).X ?? 0;

    protected override void OnCreate()
    {
        rend = GetComponent<Renderer>();
        if (rend is null) Log.Error($"Lava on '{Name}' has no renderer to scroll.");
    }

    protected override void Update()
    {
        if (rend is null) return;
        // Its own copy of the material, so lava pits sharing one scroll on their own.
        var material = rend.Material;
        var offset = material.GetTextureOffset(Material.MainTexture);
        material.SetTextureOffset(Material.MainTexture, new Vector2(offset.X + scrollSpeed * Time.DeltaTime, offset.Y));
    }
}

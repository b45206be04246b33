/*
 * Checks the split between a renderer's SharedMaterial, which several renderers can hold, and
 * Material, a copy of its own made when it is asked for. DrawMaterial tells which of the two is
 * drawn: the copy once there is one, else the shared material. The tests write through one side
 * and read the other to show where a change reaches.
 */
using System.Numerics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void ARenderersOwnCopyLeavesTheSharedMaterialAndItsOtherUsersAlone()
    {
        using var s = new RenderStage();
        var lava = new Material("Lava");
        lava.SetColor(Material.MainColor, Color.Red);
        lava.SetFloat("Glow", 2);
        var a = s.Sprite("a", Vector2.Zero);
        var b = s.Sprite("b", Vector2.Zero);
        a.SharedMaterial = lava;
        b.SharedMaterial = lava;

        // Reading Material gives this renderer its copy, so this write and the next two land there
        // and not in lava.
        a.Material.TextureOffset = new Vector2(0.5f, 0);
        a.Material.SetColor(Material.MainColor, Color.Blue);
        a.Material.SetFloat("Glow", 7);

        Assert.Equal(Vector2.Zero, lava.TextureOffset);
        Assert.Equal(Color.Red, lava.Color);
        Assert.Equal(2, lava.GetFloat("Glow"));
        Assert.Same(lava, b.DrawMaterial);
        Assert.Equal(7, a.DrawMaterial!.GetFloat("Glow"));
        // Repeated reads must return the same copy, or values set through an earlier read would be
        // lost.
        Assert.Same(a.Material, a.Material);

        // Scrolling the shared material moves every renderer that did not take a copy.
        lava.TextureOffset = new Vector2(0, 0.25f);
        Assert.Equal(new Vector2(0, 0.25f), b.DrawMaterial!.TextureOffset);
        Assert.Equal(new Vector2(0.5f, 0), a.DrawMaterial.TextureOffset);
    }

    [Fact]
    public void AssigningAnotherSharedMaterialDropsTheOldCopy()
    {
        using var s = new RenderStage();
        var r = s.Sprite("r", Vector2.Zero);
        r.SharedMaterial = new Material("One");
        r.Material.SetFloat("x", 1);
        var two = new Material("Two");
        r.SharedMaterial = two;
        Assert.Same(two, r.DrawMaterial);
        // This read makes a new copy, from Two. The 1 set on the copy of One is gone, and an unset
        // float reads as 0.
        Assert.Equal(0, r.Material.GetFloat("x"));
    }

    [Fact]
    public void ACopiedTemplateGetsItsOwnCopyOfAnOwnMaterial()
    {
        using var s = new RenderStage();
        var template = s.Sprite("template", Vector2.Zero);
        template.SharedMaterial = new Material("Shared");
        template.Material.SetColor("Tint", Color.Green);

        var copy = s.Engine.Instantiate(template.SceneObject).GetComponent<SpriteRenderer>()!;
        // If the instance still held the template's copy, this would turn the template blue as
        // well.
        copy.Material.SetColor("Tint", Color.Blue);

        Assert.Equal(Color.Green, template.Material.GetColor("Tint"));
        Assert.Same(template.SharedMaterial, copy.SharedMaterial);
    }

    [Fact]
    public void UnsetPropertiesReadAsNeutral()
    {
        var m = new Material();
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(0, m.GetFloat("missing"));
        // A float of 0 can't tell unset from set to zero; HasProperty can.
        Assert.False(m.HasProperty("missing"));
        m.SetFloat("missing", 1);
        Assert.True(m.HasProperty("missing"));
    }
}

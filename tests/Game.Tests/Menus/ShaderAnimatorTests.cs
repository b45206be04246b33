/*
 * Checks the two components that copy a colour and a float into a material property each frame.
 * Stage puts two sprites on one shared material and both drivers on the first sprite. Tests set
 * the drivers' _value, step the host and then read the sprite's own material. The neighbour and
 * the shared material are the control: neither may change.
 */
using Tovasko.Game.Menus;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Menus;

public class ShaderAnimatorTests
{
    /// Two sprites share one material; the first carries both drivers.
    sealed class Stage : IDisposable
    {
        public readonly Material Shared = new("glow");
        public readonly HeadlessHost Host;
        public SpriteRenderer Driven = null!, Other = null!;
        public ShaderColorAnimator Colour = null!;
        public ShaderFloatAnimator Float = null!;

        /// <summary>
        /// The property names are parameters so that a test can aim a driver at a property the
        /// material lacks, or at its main colour.
        /// </summary>
        public Stage(string colourProperty = "_GlowColor", string floatProperty = "_Glow")
        {
            // Black and 0 differ from the drivers' starting values, red and 0.25, so an untouched
            // shared material can be told from a driven one.
            Shared.SetColor("_GlowColor", Color.Black);
            Shared.SetFloat("_Glow", 0);
            Host = GameHost.Headless(new BuildList().Add(0, "Test", e =>
            {
                var lamp = e.CreateObject("Lamp");
                Driven = lamp.AddComponent<SpriteRenderer>();
                Driven.SharedMaterial = Shared;
                Colour = lamp.AddComponent<ShaderColorAnimator>();
                Colour._shaderVariable = colourProperty;
                Colour._value = Color.Red;
                Float = lamp.AddComponent<ShaderFloatAnimator>();
                Float._shaderVariable = floatProperty;
                Float._value = 0.25f;
                Other = e.CreateObject("Neighbour").AddComponent<SpriteRenderer>();
                Other.SharedMaterial = Shared;
            }));
            // Loading runs the scene callback above, which fills the fields; nothing may read them
            // earlier.
            Host.Load(0);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Values_changed_over_time_reach_the_own_material_every_frame_and_leave_the_shared_one_alone()
    {
        using var stage = new Stage();
        stage.Host.Step();
        Assert.Equal(Color.Red, stage.Driven.Material.GetColor("_GlowColor"));
        Assert.Equal(0.25f, stage.Driven.Material.GetFloat("_Glow"));

        // Another component (or an animation) moves the values; the look follows the next frame.
        for (var frame = 1; frame <= 30; frame++)
        {
            // Runs from 1/30 to 1, so the last frame ends on pure blue and a float of 1.
            var t = frame / 30f;
            stage.Colour._value = Color.Lerp(Color.Red, Color.Blue, t);
            stage.Float._value = t;
            stage.Host.Step();
            Assert.Equal(Color.Lerp(Color.Red, Color.Blue, t), stage.Driven.Material.GetColor("_GlowColor"));
            Assert.Equal(t, stage.Driven.Material.GetFloat("_Glow"));
        }

        // The driven sprite is drawn with its own material, while the neighbour still draws with
        // the shared one.
        Assert.Same(stage.Driven.Material, stage.Driven.DrawMaterial);
        Assert.Equal(Color.Black, stage.Shared.GetColor("_GlowColor"));
        Assert.Equal(0f, stage.Shared.GetFloat("_Glow"));
        Assert.Same(stage.Shared, stage.Other.DrawMaterial);
    }

    [Fact]
    public void A_property_the_material_lacks_changes_nothing_that_is_drawn()
    {
        using var stage = new Stage(colourProperty: "_NoSuchColour", floatProperty: "_NoSuchFloat");
        var tint = stage.Driven.MaterialTint;
        stage.Host.Step(3);

        Assert.Equal(tint, stage.Driven.MaterialTint);
        Assert.Equal(Color.Black, stage.Driven.Material.GetColor("_GlowColor"));
        Assert.Equal(0f, stage.Driven.Material.GetFloat("_Glow"));
    }

    [Fact]
    public void Driving_the_main_colour_tints_what_is_drawn()
    {
        using var stage = new Stage(colourProperty: Material.MainColor);
        stage.Colour._value = Color.Green;
        stage.Host.Step();

        Assert.Equal(Color.Green, stage.Driven.MaterialTint);
        // Stage sets no main colour on the material, so white is the tint without one; green here
        // would mean the shared material had been written.
        Assert.Equal(Color.White, stage.Other.MaterialTint);
    }

    [Fact]
    public void A_driver_without_a_renderer_says_so_and_the_game_goes_on()
    {
        using var host = GameHost.Headless(new BuildList().Add(0, "Test", e =>
            e.CreateObject("Bare").AddComponent<ShaderFloatAnimator>()._shaderVariable = "_Glow"));
        host.Load(0);
        // A second frame shows that the missing renderer does not stop the game loop.
        host.Step(2);

        Assert.Contains(host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("'Bare' has no renderer"));
    }
}

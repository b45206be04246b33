/*
 * Checks how layer tables are built from content data, how names turn into mask bits, and how an
 * engine shares its table with its physics. Faults in the data or in a name do not throw: they go
 * to an error list or to the engine's log, and what is valid still takes effect.
 */
using Tovasko.Runtime.Physics;

namespace Tovasko.Runtime.Tests.Physics;

public class LayerTests
{
    [Fact]
    public void Content_data_names_layers_and_keeps_listed_pairs_apart()
    {
        var data = new LayerData
        {
            Names = { [0] = "Default", [8] = "Ground", [31] = "Player" },
            Ignore = { new() { "Player", "Ground" } },
        };
        var errors = new List<string>();
        var table = LayerTable.FromData(data, errors);

        Assert.Empty(errors);
        Assert.Equal(8, table.NameToLayer("Ground"));
        Assert.Equal("Player", table.LayerToName(31));
        // A number without a name gives an empty string, not null or an exception.
        Assert.Equal("", table.LayerToName(5));
        // The pair is listed once but must hold in both directions.
        Assert.False(table.Collides(31, 8));
        Assert.False(table.Collides(8, 31));
        Assert.True(table.Collides(31, 31));
        // Bits 0, 8 and 31 make 0x1 + 0x100 + 0x80000000. That exceeds int.MaxValue, so the
        // constant needs the unchecked cast.
        Assert.Equal(unchecked((int)0x80000101), table.Mask(["Default", "Ground", "Player"]).Bits);
        // Bit 31 is the sign bit and makes the mask negative; the test for the layer must still
        // find it.
        Assert.True(new LayerMask(1 << 31).Contains(31));
    }

    [Fact]
    public void Faulty_layer_data_is_described_line_by_line_and_the_rest_still_loads()
    {
        var data = new LayerData
        {
            Names = { [2] = "Ground", [3] = "Ground", [40] = "Far", [4] = " " },
            Ignore = { new() { "Ground", "Nowhere" }, new() { "Ground" } },
        };
        var errors = new List<string>();
        var table = LayerTable.FromData(data, errors);

        // One error each for the repeated name, the number 40, the blank name, the unknown name
        // and the pair with one member.
        Assert.Equal(5, errors.Count);
        Assert.Contains(errors, m => m.Contains("'Ground' is already layer 2"));
        Assert.Contains(errors, m => m.Contains("layers run from 0 to 31"));
        Assert.Contains(errors, m => m.Contains("no layer named 'Nowhere'"));
        // The lower number keeps a repeated name, and the incomplete pair does not stop Ground
        // from colliding with itself.
        Assert.Equal(2, table.NameToLayer("Ground"));
        Assert.True(table.Collides(2, 2));
    }

    [Fact]
    public void Each_engine_keeps_its_own_layer_table_and_its_physics_follows_a_new_one()
    {
        using var lava = new HeadlessHost();
        using var plain = new HeadlessHost();
        var data = new LayerData { Names = { [0] = "Default", [3] = "Ground", [12] = "Lava" }, Ignore = { new() { "Lava", "Ground" } } };
        lava.Engine.Layers = LayerTable.FromData(data);

        Assert.Equal(1 << 12, LayerMask.FromNames(lava.Engine, "Lava").Bits);
        // The other engine does not know Lava, so its mask is empty and the error lands in its own
        // log only.
        Assert.Equal(0, LayerMask.FromNames(plain.Engine, "Lava").Bits);
        Assert.Equal(1 << LayerTable.Default.NameToLayer("Ground"), LayerMask.FromNames(plain.Engine, "Ground").Bits);
        Assert.Same(lava.Engine.Layers, lava.Engine.Physics.LayerTable);
        Assert.Same(LayerTable.Default, plain.Engine.Physics.LayerTable);
        Assert.DoesNotContain(lava.Engine.Log.Lines, l => l.Kind == LogKind.Error);
        Assert.Contains(plain.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("'Lava'"));
    }

    [Fact]
    public void A_mask_with_an_unknown_name_leaves_it_out_and_says_so_in_the_log()
    {
        using var host = new HeadlessHost();
        var mask = LayerMask.FromNames(host.Engine, "Ground", "Lava Pit");
        Assert.Equal(1 << host.Engine.Layers.NameToLayer("Ground"), mask.Bits);
        Assert.Contains(host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("'Lava Pit'"));
    }
}

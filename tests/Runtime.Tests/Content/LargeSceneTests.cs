using System.Text;
using Tovasko.Runtime.Content;

namespace Tovasko.Runtime.Tests.Content;

/// A scene of tens of thousands of objects loads and unloads whole: every object in file order,
/// every reference to the right object, nothing left registered after the next load. Loading
/// that grew with the square of the object count would take minutes here instead of a second.
public sealed class LargeSceneTests : IDisposable
{
    const int Count = 40_000;

    readonly string _root = Directory.CreateTempSubdirectory("tovasko-large-").FullName;
    readonly HeadlessHost _host;
    readonly ContentFaults _faults = new();

    public LargeSceneTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "build.yaml"),
            "scenes:\n  - { index: 0, name: Big, file: scenes/big.yaml }\n  - { index: 1, name: Small, file: scenes/small.yaml }\n");
        File.WriteAllText(Path.Combine(_root, "scenes", "small.yaml"), "objects:\n  - name: Alone\n");
        var s = new StringBuilder("objects:\n  - name: Twin\n    tag: First\n  - name: Twin\n    tag: Second\n");
        for (var i = 0; i < Count; i++)
        {
            s.Append("  - name: Obj").Append(i).Append('\n');
            // Each object points back at the one before it, and every tenth at the first twin.
            s.Append("    components:\n      - ContentHelper: { buddy: ").Append(i % 10 == 0 ? "Twin" : $"Obj{i - 1}").Append(" }\n");
            if (i % 3 == 0) s.Append("    children:\n      - name: Child\n");
        }
        File.WriteAllText(Path.Combine(_root, "scenes", "big.yaml"), s.ToString());

        var content = ContentFixture.Open(_root);
        _host = new HeadlessHost(BuildListFile.Load(content, _faults));
        _host.Engine.Content = content;
        _host.Load(0);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    IReadOnlyList<SceneObject> Roots => _host.Engine.Scenes.Current!.Roots;

    [Fact]
    public void Every_object_loads_in_file_order_with_its_references()
    {
        Assert.Empty(_faults.All);
        Assert.DoesNotContain(_host.Engine.Log.Lines, l => l.Kind == LogKind.Error);
        Assert.Equal(Count + 2, Roots.Count);
        for (var i = 0; i < Count; i++)
        {
            var obj = Roots[i + 2];
            Assert.Equal($"Obj{i}", obj.Name);
            var buddy = obj.GetComponent<ContentHelper>()!.buddy!;
            if (i % 10 == 0) Assert.Equal("First", buddy.Tag);
            else Assert.Same(Roots[i + 1], buddy);
        }
    }

    [Fact]
    public void Destroying_roots_keeps_the_order_of_the_rest_and_the_next_load_leaves_nothing_behind()
    {
        _host.Step();
        var gone = new[] { Roots[2], Roots[Count / 2], Roots[^1] };
        foreach (var g in gone) _host.Engine.Destroy(g);
        var (moved, parent) = (Roots[3], Roots[4]);
        moved.Transform.SetParent(parent.Transform);
        _host.Step();

        Assert.Equal(Count + 2 - gone.Length - 1, Roots.Count);
        Assert.DoesNotContain(Roots, r => gone.Contains(r));
        Assert.Equal(["Twin", "Twin", "Obj2", "Obj3"], Roots.Take(4).Select(r => r.Name));
        Assert.Same(moved, parent.Transform.Children[^1].SceneObject);

        _host.Engine.Scenes.Load(1);
        _host.Step();
        Assert.Equal(["Alone"], Roots.Select(r => r.Name));
        Assert.Empty(_host.Engine.AllComponents);
    }
}

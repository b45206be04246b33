/*
 * Checks that cloning an object tree also copies IDeepCloned data held by components, in lists and
 * in plain fields, and redirects scene references inside that data to the copied tree.
 */
namespace Tovasko.Runtime.Tests.Core;

public sealed class ClonerDeepCopyTests
{
    public sealed class Link : IDeepCloned
    {
        public SceneObject? Target;
    }

    public sealed class Holder : Component
    {
        public List<Link> Links = [];
        public Link? One;
    }

    [Fact]
    public void Deep_copied_data_in_several_components_is_copied_and_points_into_the_copy()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, keepWorld: false);
        var a = root.AddComponent<Holder>();
        a.Links.Add(new Link { Target = child });
        a.One = new Link { Target = root };
        // This link points from child back up to root, so remapping must also work for a reference
        // to an object higher in the tree.
        child.AddComponent<Holder>().Links.Add(new Link { Target = root });

        var copy = ObjectCloner.Clone(root);

        var ca = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.GetChild(0).SceneObject;
        Assert.NotSame(a.Links[0], ca.Links[0]);
        Assert.Same(copiedChild, ca.Links[0].Target);
        Assert.Same(copy, ca.One!.Target);
        Assert.Same(copy, copiedChild.GetComponent<Holder>()!.Links[0].Target);
    }
}

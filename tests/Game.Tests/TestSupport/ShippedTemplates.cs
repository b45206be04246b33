using Tovasko.App;
using Tovasko.Runtime;
using Tovasko.Runtime.Content;

namespace Tovasko.Game.Tests.TestSupport;

/// Templates of the shipped content, loaded as the levels get them; a fault fails the test.
public static class ShippedTemplates
{
    public static SceneObject Template(string name)
    {
        var content = GameSetup.OpenContent(GameSetup.DefaultContentDirectory());
        var faults = new ContentFaults();
        var template = content.Templates.Get(name, "test", 0, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults.All));
        return template!;
    }
}

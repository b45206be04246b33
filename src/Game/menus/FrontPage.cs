using Tovasko.Runtime;

namespace Tovasko.Game.Menus;

/// Sits on the front-page picture; its data binds the moment the whole panel goes.
public sealed class FrontPage : Component
{
    public void FrontParentOFf()
    {
        if (Transform.Parent is { } parent) parent.SceneObject.SetActive(false);
    }
}

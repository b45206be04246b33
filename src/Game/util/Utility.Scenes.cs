using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Assets;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Util;

public static partial class Utility
{
    /// The root first, then each child depth first, in child order.
    public static void SetActiveRecursively(SceneObject rootObj, bool active)
    {
        rootObj.SetActive(active);
        foreach (var child in rootObj.Transform.Children.ToArray()) SetActiveRecursively(child.SceneObject, active);
    }

    /// The first direct child with the tag; grandchildren are not searched.
    public static Transform? GetChildObjectWithTag(Transform parent, string tag)
    {
        foreach (var child in parent.Children)
            if (child.SceneObject.CompareTag(tag)) return child;
        return null;
    }

    /// The parent itself or its first descendant (depth first, in child order) with a T.
    public static bool GetChildObjectWithComponent<T>(Transform parent, out Transform? objWithComponent) where T : class
    {
        if (parent.SceneObject.GetComponent<T>() is not null)
        {
            objWithComponent = parent;
            return true;
        }
        foreach (var child in parent.Children)
            if (GetChildObjectWithComponent<T>(child, out objWithComponent)) return true;
        objWithComponent = null;
        return false;
    }

    /// Destroys obj while its game runs; nothing for an object in no world or after quitting.
    public static void DestroyObject(SceneObject? obj)
    {
        if (obj?.Engine is { HasQuit: false } engine) engine.Destroy(obj);
    }

    /// Every direct child, last first.
    public static void DestroyAllChildren(Transform? root)
    {
        if (!root.Alive()) return;
        for (var i = root.Children.Count - 1; i >= 0; i--) DestroyObject(root.GetChild(i).SceneObject);
    }

    /// No size is read: always 0 × 0 and false.
    public static bool GetImageSize(Texture? asset, out int width, out int height)
    {
        width = 0;
        height = 0;
        return false;
    }

    /// A new material of the named shader whose main texture is the texture of the sprite sheet
    /// at texturePath, or none when there is no such sheet (a damaged one is logged).
    public static Material CreateMaterial(string shaderStr, string texturePath)
    {
        var engine = RunningEngine();
        Texture? texture = null;
        if (engine.Content is { } content)
        {
            try
            {
                if (content.Assets.TryGetTexture(texturePath, out var found)) texture = found;
            }
            catch (ContentException e)
            {
                engine.Log.Error($"Texture '{texturePath}' could not be loaded: {e.Message}");
            }
        }
        return new Material(shaderStr) { Shader = shaderStr, Texture = texture };
    }

    /// The material of that name in the game's content (materials/NAME.material.yaml), or null;
    /// a damaged file is logged.
    public static Material? LoadMaterial(string path)
    {
        var engine = RunningEngine();
        if (engine.Content is not { } content) return null;
        try
        {
            return content.Assets.TryGetMaterial(path, out var material) ? material : null;
        }
        catch (ContentException e)
        {
            engine.Log.Error($"Material '{path}' could not be loaded: {e.Message}");
            return null;
        }
    }

    /// The sprite of that name in the game's art ("sheet/animation" or "sheet/animation/frame"),
    /// or null; a damaged sheet is logged.
    public static Sprite? LoadSprite(string path)
    {
        var engine = RunningEngine();
        if (engine.Content is not { } content) return null;
        try
        {
            return content.Assets.TryGetSprite(path, out var sprite) ? sprite : null;
        }
        catch (ContentException e)
        {
            engine.Log.Error($"Sprite '{path}' could not be loaded: {e.Message}");
            return null;
        }
    }

    /// True in the frame the pointer goes down on one of obj's colliders, seen through the main camera.
    public static bool ObjectTouched(SceneObject obj)
    {
        var engine = RunningEngine();
        var pointer = engine.Input.Pointer;
        if (!pointer.Down || engine.Rendering.MainCamera is not { } camera) return false;
        var world = camera.ScreenToWorld(pointer.Position);
        var hit = engine.Physics.OverlapPoint(new Vector2(world.X, world.Y), LayerMask.Everything);
        return hit is not null && hit.SceneObject == obj;
    }
}

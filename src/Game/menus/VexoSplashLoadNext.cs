using System.Collections;
using Tovasko.Runtime;

namespace Tovasko.Game.Menus;

/// The splash: after two seconds it moves on to the scene named in its data.
public sealed class VexoSplashLoadNext : Component
{
    const float ShowSeconds = 2;

    public string NextSceneName = "";

    protected override void Start() => StartRoutine(LoadNext());

    IEnumerator LoadNext()
    {
        yield return new WaitSeconds(ShowSeconds);
        if (Scenes.BuildList.Find(NextSceneName) is null)
        {
            Log.Error($"{this}: no scene named '{NextSceneName}' in the build list; the splash stays.");
            yield break;
        }
        Scenes.Load(NextSceneName);
    }
}

using Tovasko.Runtime;
using Tovasko.Runtime.Audio;

namespace Tovasko.Game.Core;

/// Arms the object's audio source with a clip and switches it off, so that the clip sounds once
/// each time the level data enables the source again.
public sealed class AudioManager : Component
{
    public AudioClip? audioClip;
    public AudioSource? source;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        if (source is null)
        {
            Log.Error($"AudioManager on '{Name}' has no audio source on its object; nothing to arm.");
            return;
        }
        source.Clip = audioClip;
        source.Loop = false;
        source.Volume = 0.5f;
        source.Mute = false;
        source.PlayOnEnable = true;
        source.Play();
        source.Stop();
        source.Enabled = false;
    }
}

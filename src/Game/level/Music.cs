using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;

namespace PedalBridge.Game.level;

/// <summary>Background music: one track of the list, picked at random when the level starts.</summary>
public sealed class Music : Component
{
    public AudioClip[] music_list = [];
    public AudioSource? ads;

    protected override void Start()
    {
        ads = GetComponent<AudioSource>();
        if (ads is null || music_list.Length == 0)
        {
            return;
        }
        ads.Clip = music_list[Random.Range(0, music_list.Length)];
        ads.Play();
    }
}

using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Runner;

/// <summary>The runner model: its animation controller and the sounds the run plays on its audio source.</summary>
public class Character : Component
{
    public Animator? animator;
    public AudioClip? deathSound;
    public AudioClip? victorySound;

#pragma warning disable IDE1006 // the runner's sounds are played on it under this name
    public AudioSource? audioSource => GetComponent<AudioSource>();
#pragma warning restore IDE1006
}

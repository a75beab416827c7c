using Banqi.Engine;
using Banqi.Settings.Audio;

namespace Banqi.Settings;

/// <summary>
/// Plays the piece sounds by number and the music of its scene, each only while its setting is
/// on. It belongs to its scene: share is set when it is created and cleared with the scene.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const float MusicVolume = 0.4f;
    /// <summary>Volume of each sound number; its length bounds the number of sound effects.</summary>
    private static readonly float[] SoundVolumes = { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f };

    private static SoundManager? _share;
    public AudioSource[] soundScore = Array.Empty<AudioSource>();
    public AudioSource? musicScore;
    private GameState? state;

    /// <summary>The sound manager of the current scene, or none between scenes.</summary>
    public static SoundManager? share => _share is { gameObject.IsAlive: true } ? _share : null;

    /// <summary>
    /// Builds a sound manager with the game's clips: the music on its own object (looping) and one
    /// source per piece sound beneath it. Scene set-up calls this once per scene.
    /// </summary>
    public static SoundManager Create(GameObject? parent = null)
    {
        var obj = new GameObject("SoundManager");
        if (parent != null) obj.Parent = parent;
        var music = obj.AddComponent<AudioSource>();
        music.Clip = GameClips.Music;
        music.Loop = true;
        // With a sound device the effects are made with the scene, not at a match's first sound.
        if (Banqi.Engine.Engine.Current.Platform.Audio.Available)
            foreach (var clip in GameClips.Effects) _ = clip.Samples;
        var effects = new AudioSource[GameClips.Effects.Count];
        for (int i = 0; i < effects.Length; i++)
        {
            effects[i] = obj.AddChild("Sound " + GameClips.EffectNames[i]).AddComponent<AudioSource>();
            effects[i].Clip = GameClips.Effects[i];
        }
        var manager = obj.AddComponent<SoundManager>();
        manager.soundScore = effects;
        return manager;
    }

    protected override void Awake()
    {
        _share = this;
        musicScore = gameObject.GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        state = GameState.share;
        if (state.IsMusicOn && musicScore != null)
        {
            musicScore.Volume = MusicVolume;
            musicScore.Play();
        }
        int count = Math.Min(soundScore.Length, SoundVolumes.Length);
        for (int i = 0; i < count; i++) soundScore[i].Volume = SoundVolumes[i];
    }

    // The store taken at start, unless it has been rebuilt since.
    private GameState State => state is { gameObject.IsAlive: true } ? state : GameState.share;

    protected override void OnDestroy()
    {
        if (_share == this) _share = null;
    }

    /// <summary>Starts sound number index from its beginning while sound is on; an unknown number is ignored.</summary>
    public void PlaySound(int index)
    {
        if (!State.IsSoundOn) return;
        if (index < 0 || index >= soundScore.Length || index >= SoundVolumes.Length) return;
        soundScore[index].Play();
    }

    /// <summary>
    /// Follows the music setting at once: starts the music when it is on and silent (a playing tune
    /// goes on undisturbed), stops it when it is off. Nothing calls it yet: the option panels only
    /// switch the setting, which the next scene's sound manager follows when it starts.
    /// </summary>
    public void PlayMusic()
    {
        if (musicScore == null) return;
        if (!State.IsMusicOn)
        {
            musicScore.Stop();
            return;
        }
        if (musicScore.IsPlaying) return;
        musicScore.Volume = MusicVolume;
        musicScore.Play();
    }
}

using Banqi.Engine;

namespace Banqi.Settings;

// Placeholder of the sound manager's surface; the sound work replaces it.
public sealed class SoundManager : Behaviour
{
    private static SoundManager? _share;
    public AudioSource[] soundScore = Array.Empty<AudioSource>();
    public AudioSource? musicScore;

    public static SoundManager? share => _share is { gameObject.IsAlive: true } ? _share : null;

    protected override void Awake() => _share = this;
    protected override void OnDestroy() { if (_share == this) _share = null; }

    public void PlaySound(int index)
    {
        if (GameState.share.IsSoundOn && index >= 0 && index < soundScore.Length) soundScore[index].Play();
    }

    public void PlayMusic() { }
}

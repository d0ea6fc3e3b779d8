using System.Globalization;
using Kiv.Engine;
using Kiv.Tasks;
using KivFrameWork.Singleton;

/// <summary>
/// Music on one source with a timed cross-fade, overlapping one-shots on a second, one looping sound on a third; music and
/// sound volumes go through the mixer "AudioMix". Clips are loaded by name through the resource manager on every call.
/// Only one music switch runs: a newer switch, the start of a <see cref="PlayMusic"/> clip or <see cref="StopMusic"/> ends it,
/// and the level a switch restores is the one the music had before any switch began, so quick switches cannot fade it down for good.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>, ISingleton
{
    private const string MixerName = "AudioMix";
    private const string GroupPath = "Master/";

    /// <summary>The quietest linear volume: -80 dB, so 0 mutes below any small volume instead of above it.</summary>
    private const float MinVolumn = 0.0001f;

    private SceneObject? audioObj;
    private SceneObject? soundObj;
    private SceneObject? musicObj;
    private SoundEmitter musicSource = null!;
    private SoundEmitter soundSrouce = null!;
    private SoundEmitter? loopSoundSource;
    private SoundMixer? audioMixer;
    private float soundVolumn;
    private float musicVolume;
    private readonly float multiply = 20;
    public bool canPlayMusic = true;
    public bool canPlaySound = true;
    public bool musicPlaying;

    // Each SwitchMusic, PlayMusic and StopMusic call takes the next turn; a switch whose clip arrives after a newer turn gives way.
    private int musicTurn;

    // The turn of the switch that owns the music source's volume (0: none) and the level it restores.
    private int runningSwitch;
    private float switchLevel;

    public void OnCreate(object? createParam)
    {
        audioObj = new SceneObject("SoundManager");
        audioObj.Transform.SetParent(createParam as Transform);
        audioObj.AddComponent<SoundListener>();

        soundObj = Child("SoundSource");
        musicObj = Child("MusicSource");
        var loopObj = Child("LoopSoundSource");

        loopSoundSource = loopObj.AddComponent<SoundEmitter>(static s =>
        {
            s.PlayOnAwake = false;
            s.Loop = true;
        });
        musicSource = musicObj.AddComponent<SoundEmitter>(static s =>
        {
            s.Loop = true;
            s.PlayOnAwake = false;
        });
        soundSrouce = soundObj.AddComponent<SoundEmitter>(static s =>
        {
            s.PlayOnAwake = false;
            s.Loop = false;
        });
    }

    public void OnUpdate()
    {
    }

    public void OnDestroy()
    {
    }

    /// <summary>
    /// Routes the sound source to the first group under "Master/" and the music source to the second; with one group only the
    /// sound source, with a warning. The mixer in use stays when the load faults the task or the asset is no mixer (logged).
    /// </summary>
    public async Task InitAudoMixer()
    {
        var mixer = (await Singleton<ResManager>.Instance.LoadAssetAsync<SoundMixer>(MixerName, false)).assetObj;
        if (!mixer.IsAlive())
        {
            EngineLog.Info("InitAudoMixer Fail");
            return;
        }

        audioMixer = mixer;
        var groups = mixer!.FindBuses(GroupPath);
        if (groups.Length == 0) return;
        soundSrouce.Output = groups[0];
        if (groups.Length == 1)
        {
            EngineLog.Warning("混音器" + MixerName + "在" + GroupPath + "下只有一个分组: 音效已接入, 音乐不经过混音器");
            return;
        }

        musicSource.Output = groups[1];
    }

    public void PlayMusic(string musicName)
    {
        if (!canPlayMusic) return;
        musicTurn++;
        PlayMusicWhenLoaded(musicName).Forget();
    }

    public void SwitchMusic(string newMusicName, float fadeTime)
    {
        if (!canPlayMusic) return;
        SwitchMusicWhenLoaded(newMusicName, fadeTime, ++musicTurn).Forget();
    }

    /// <summary>Fades the playing music down to 0.3 of its level, starts the new clip there and fades it back up, fadeTime each way.</summary>
    private async Task StartMusicSwitch(SoundClip newClip, float fadeTime)
    {
        var turn = musicTurn;
        var originalVolume = runningSwitch != 0 ? switchLevel : musicSource.Volume;
        var minVolume = originalVolume * 0.3f;
        runningSwitch = turn;
        switchLevel = originalVolume;

        if (musicSource.IsPlaying)
        {
            var fadeOutTime = 0f;
            while (fadeOutTime < fadeTime)
            {
                fadeOutTime += Clock.DeltaTime;
                musicSource.Volume = ((Fraction(fadeOutTime, fadeTime) * -0.7f) + 1f) * originalVolume;
                await FrameTask.NextFrame();
                if (runningSwitch != turn) return;
            }
        }

        musicSource.Stop();
        musicSource.Clip = newClip;
        musicSource.Volume = minVolume;
        musicSource.Play();
        musicPlaying = true;

        var fadeInTime = 0f;
        while (fadeInTime < fadeTime)
        {
            fadeInTime += Clock.DeltaTime;
            musicSource.Volume = ((Fraction(fadeInTime, fadeTime) * 0.7f) + 0.3f) * originalVolume;
            await FrameTask.NextFrame();
            if (runningSwitch != turn) return;
        }

        musicSource.Volume = originalVolume;
        runningSwitch = 0;
        EngineLog.Info("音乐切换完成");
    }

    public void StopMusic()
    {
        musicTurn++;
        EndSwitch();
        // Unconditional: stopping a silent source does nothing, and a destroyed one raises as the plays do.
        musicSource.Stop();
        musicPlaying = false;
    }

    /// <summary>One-shots overlap on the one sound source.</summary>
    public void PlaySound(string soundName, float volume)
    {
        if (!canPlaySound) return;
        PlaySoundWhenLoaded(soundName, volume).Forget();
    }

    /// <summary>The old loop stops before the load, so it stops even when the new clip is missing.</summary>
    public void PlayLoopSound(string soundName, float volume)
    {
        if (!canPlaySound) return;
        if (loopSoundSource!.IsPlaying) StopLoopSound();
        PlayLoopWhenLoaded(soundName, volume).Forget();
    }

    /// <summary>A loop that is not playing keeps its clip.</summary>
    public void StopLoopSound()
    {
        if (!loopSoundSource.IsAlive() || !loopSoundSource!.IsPlaying) return;
        loopSoundSource.Stop();
        loopSoundSource.Clip = null;
    }

    public void SetLoopSoundVolume(float volume)
    {
        if (loopSoundSource.IsAlive()) loopSoundSource!.Volume = Scale(volume);
    }

    public float GetLoopSoundVolume() => loopSoundSource.IsAlive() ? loopSoundSource!.Volume * 100 : 0;

    /// <summary>Linear volume to decibels on the named mixer parameter; "Sound" and "bgm" are also recorded.</summary>
    public void SetVolumn(string type, float volumn)
    {
        if (!audioMixer.IsAlive()) return;
        // Also takes NaN to the floor.
        var value = volumn > MinVolumn ? volumn : MinVolumn;
        audioMixer!.SetFloat(type, MathF.Log10(value) * multiply);
        if (string.Equals(type, "Sound", StringComparison.Ordinal)) soundVolumn = value;
        else if (string.Equals(type, "bgm", StringComparison.Ordinal)) musicVolume = value;
    }

    private async Task PlayMusicWhenLoaded(string musicName)
    {
        var clip = await LoadClip(musicName);
        if (clip is null) return;
        // Stops as StopMusic does, but leaves the turn alone: a switch called after this one still gets its clip.
        EndSwitch();
        if (musicSource.IsPlaying) musicSource.Stop();
        musicSource.Clip = clip;
        musicSource.Play();
        musicPlaying = true;
        EngineLog.Info("播放BGM：" + musicName);
    }

    private async Task SwitchMusicWhenLoaded(string newMusicName, float fadeTime, int turn)
    {
        var clip = await LoadClip(newMusicName);
        if (clip is null)
        {
            EngineLog.Error("无法加载音乐: " + newMusicName);
            return;
        }

        // A newer switch or a stop came while this clip loaded.
        if (turn != musicTurn) return;
        StartMusicSwitch(clip, fadeTime).Forget();
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "开始切换BGM: {0}, 淡化时间: {1}秒", newMusicName, fadeTime));
    }

    private async Task PlaySoundWhenLoaded(string soundName, float volume)
    {
        var clip = await LoadClip(soundName);
        if (clip is null) return;
        soundSrouce.PlayOneShot(clip, Scale(volume));
    }

    private async Task PlayLoopWhenLoaded(string soundName, float volume)
    {
        var clip = await LoadClip(soundName);
        if (clip is null) return;
        loopSoundSource!.Clip = clip;
        loopSoundSource.Loop = true;
        loopSoundSource.Volume = Scale(volume);
        loopSoundSource.Play();
    }

    /// <summary>The running switch stops writing the volume at its next frame; the level it would restore is set now.</summary>
    private void EndSwitch()
    {
        if (runningSwitch == 0) return;
        runningSwitch = 0;
        musicSource.Volume = switchLevel;
    }

    /// <summary>None when the asset is not a clip; a failed load faults.</summary>
    private static async Task<SoundClip?> LoadClip(string name)
    {
        var clip = (await Singleton<ResManager>.Instance.LoadAssetAsync<SoundClip>(name, false)).assetObj;
        return clip.IsAlive() ? clip : null;
    }

    private SceneObject Child(string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(audioObj!.Transform);
        return child;
    }

    /// <summary>Percent to the source's 0..1; NaN counts as 0.</summary>
    private static float Scale(float volume) => volume > 0f ? Math.Min(volume, 100f) / 100f : 0f;

    internal SoundMixer? Mixer => audioMixer;

    /// <summary>What SetVolumn recorded for "Sound" and "bgm".</summary>
    internal (float Sound, float Music) RecordedVolumes => (soundVolumn, musicVolume);

    private static float Fraction(float time, float fadeTime) => Math.Clamp(time / fadeTime, 0f, 1f);
}

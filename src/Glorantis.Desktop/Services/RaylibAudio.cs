/*
 * Loads float samples as 16-bit mono sounds and plays them through a pool of reusable voices. Load
 * returns an index into the sound list; Play takes that index, gets a voice from FreeVoice and
 * returns a new handle, which SetVolume, Stop and IsPlaying look up through Find. Update has to
 * run regularly, since loops restart only there. Dispose releases the voices, the sounds and then
 * the device.
 */
using Glorantis.Engine;
using Raylib_cs;

namespace Glorantis.Desktop.Services;

/// <summary>
/// Plays the game's synthesised sounds through raylib. Each playing voice is an alias of its sound, so one
/// sound can overlap itself; looping voices are re-triggered by <see cref="Update"/>. Without an audio
/// device everything is silent and <see cref="Play"/> returns -1.
/// </summary>
public sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private const int MaxVoicesPerSound = 8;

    private readonly List<SoundEntry> _sounds = new();
    private readonly List<Voice> _voices = new();
    /// <summary>
    /// Handles start at 1 and grow, so 0 and -1 never name a voice and a smaller handle means an
    /// earlier start.
    /// </summary>
    private int _nextHandle = 1;
    private bool _disposed;

    public RaylibAudio()
    {
        // A Linux kernel without sound support has no /proc/asound; asking the audio library then only
        // fills the console with its own complaints.
        if (OperatingSystem.IsLinux() && !Directory.Exists("/proc/asound"))
        {
            Log.Message("No audio device: sound is off.");
            return;
        }
        try
        {
            Raylib.InitAudioDevice();
            Available = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            Available = false;
        }
        if (!Available) Log.Message("No audio device: sound is off.");
    }

    public bool Available { get; private set; }

    public int Load(string name, float[] samples, int sampleRate)
    {
        var entry = new SoundEntry(name);
        // The entry is added even when there is no device or no samples, so indices still follow
        // load order; Play answers -1 for an entry that is not loaded.
        _sounds.Add(entry);
        if (!Available || samples.Length == 0) return _sounds.Count - 1;

        var pcm = new short[samples.Length];
        // Clamping first keeps the cast within range: 2.0 becomes 32767, -1.0 becomes -32767, and
        // 0.5 is truncated to 16383.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = data };
            entry.Source = Raylib.LoadSoundFromWave(wave); // copies the samples into the device's format
        }
        entry.Loaded = Raylib.IsSoundValid(entry.Source);
        return _sounds.Count - 1;
    }

    public int Play(int sound, float volume, float pitch = 1f, bool loop = false)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends.
        if (!Available || (uint)sound >= (uint)_sounds.Count) return -1;
        var entry = _sounds[sound];
        if (!entry.Loaded) return -1;
        var voice = FreeVoice(sound, entry);
        if (voice == null) return -1;
        // A reused voice gets a fresh handle, so the handle from its previous use no longer finds
        // it and cannot stop the new sound.
        voice.Handle = _nextHandle++;
        voice.Looping = loop;
        voice.Active = true;
        Raylib.SetSoundVolume(voice.Alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice.Alias, pitch > 0f ? pitch : 1f);
        Raylib.PlaySound(voice.Alias);
        return voice.Handle;
    }

    public void SetVolume(int voice, float volume)
    {
        var v = Find(voice);
        if (v != null) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void Stop(int voice)
    {
        var v = Find(voice);
        if (v == null) return;
        v.Active = false;
        v.Looping = false;
        Raylib.StopSound(v.Alias);
    }

    public bool IsPlaying(int voice)
    {
        var v = Find(voice);
        // A loop counts as playing even in the gap between reaching its end and the next Update
        // restarting it.
        return v != null && (v.Looping || Raylib.IsSoundPlaying(v.Alias));
    }

    /// <summary>Once per frame: restarts loops that reached their end and frees finished voices.</summary>
    public void Update()
    {
        if (!Available) return;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Active || Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Looping) Raylib.PlaySound(v.Alias);
            else v.Active = false;
        }
    }

    /// <summary>
    /// Picks a voice in order of preference: an idle or finished one, a new alias while the sound
    /// has fewer than eight, then the oldest one-shot. Loops are never taken over, so the result is
    /// null when all eight voices are looping.
    /// </summary>
    private Voice? FreeVoice(int sound, SoundEntry entry)
    {
        Voice? oldest = null;
        int count = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Sound != sound) continue;
            count++;
            // Asking raylib directly frees a one-shot that ended since the last Update.
            if (!v.Active || (!v.Looping && !Raylib.IsSoundPlaying(v.Alias))) { v.Active = false; return v; }
            if (!v.Looping && (oldest == null || v.Handle < oldest.Handle)) oldest = v;
        }
        if (count < MaxVoicesPerSound)
        {
            var v = new Voice { Sound = sound, Alias = Raylib.LoadSoundAlias(entry.Source) };
            _voices.Add(v);
            return v;
        }
        // Every voice of this sound is busy: the oldest one-shot starts over.
        if (oldest != null) Raylib.StopSound(oldest.Alias);
        return oldest;
    }

    private Voice? Find(int handle)
    {
        if (handle <= 0) return null;
        // Stopped voices stay in the list with their old handle, so Active is checked too.
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Handle == handle && _voices[i].Active) return _voices[i];
        return null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Available) return;
        // Aliases share their source's sample data, so they are unloaded before the sounds, and
        // the device is closed last.
        foreach (var v in _voices) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
        _voices.Clear();
        foreach (var s in _sounds) if (s.Loaded) Raylib.UnloadSound(s.Source);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        // From here on Play returns -1 and Update does nothing.
        Available = false;
    }

    private sealed class SoundEntry(string name)
    {
        public string Name { get; } = name;
        public Sound Source;
        public bool Loaded;
    }

    private sealed class Voice
    {
        public int Sound;
        public Sound Alias;
        public int Handle;
        public bool Active;
        public bool Looping;
    }
}

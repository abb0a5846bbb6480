namespace PorterRun.Engine.Audio;

/// <summary>
/// The player's volume settings: master, music and effects (0..100) and mute, kept in the
/// settings store under their own keys beside the progress (nothing else there changes). Every
/// change is written at once; a store that cannot be written keeps the value for this session.
/// Without a store (tests) the values live in memory only.
/// </summary>
public sealed class AudioVolumes
{
    public const string MasterKey = "VOLUME_MASTER";
    public const string MusicKey = "VOLUME_MUSIC";
    public const string EffectsKey = "VOLUME_EFFECTS";
    public const string MuteKey = "MUTE";

    // Full master: the player's own volume control sets the level; music under the effects by 8 dB.
    public const int DefaultMaster = 100;
    public const int DefaultMusic = 70;
    public const int DefaultEffects = 90;
    /// <summary>How far one press of a volume control moves it.</summary>
    public const int Step = 10;

    private readonly SettingsStore? _store;
    private int _master, _music, _effects;
    private bool _muted, _mutedForSession;

    /// <summary>Reads the stored values (a value out of range is brought back into 0..100; a
    /// damaged store reads as the defaults).</summary>
    public AudioVolumes(SettingsStore? store)
    {
        _store = store;
        _master = Clamp(store?.GetInt(MasterKey, DefaultMaster) ?? DefaultMaster);
        _music = Clamp(store?.GetInt(MusicKey, DefaultMusic) ?? DefaultMusic);
        _effects = Clamp(store?.GetInt(EffectsKey, DefaultEffects) ?? DefaultEffects);
        _muted = (store?.GetInt(MuteKey, 0) ?? 0) != 0;
    }

    /// <summary>Raised after any value changes (the mixer and the pause menu listen).</summary>
    public event Action? Changed;

    public int Master { get => _master; set => Set(ref _master, value, MasterKey); }
    public int Music { get => _music; set => Set(ref _music, value, MusicKey); }
    public int Effects { get => _effects; set => Set(ref _effects, value, EffectsKey); }

    /// <summary>Nothing is heard. Setting it is stored; <see cref="MuteForSession"/> (the
    /// command line's <c>--mute</c>) mutes without storing.</summary>
    public bool Muted
    {
        get => _muted || _mutedForSession;
        set
        {
            bool was = Muted;
            _mutedForSession = false;
            if (_muted != value)
            {
                _muted = value;
                _store?.SetInt(MuteKey, value ? 1 : 0);
            }
            if (was != Muted) Changed?.Invoke();
        }
    }

    /// <summary>Mutes this session only (the stored setting stays as it is).</summary>
    public void MuteForSession()
    {
        if (Muted) { _mutedForSession = true; return; }
        _mutedForSession = true;
        Changed?.Invoke();
    }

    /// <summary>The <c>M</c> key.</summary>
    public void ToggleMute() => Muted = !Muted;

    /// <summary>The value of the setting at <paramref name="key"/> (one of the key constants).</summary>
    public int Get(string key) => key switch
    {
        MasterKey => Master,
        MusicKey => Music,
        EffectsKey => Effects,
        MuteKey => Muted ? 1 : 0,
        _ => throw new ArgumentException($"\"{key}\" is not a volume setting", nameof(key)),
    };

    /// <summary>Sets the volume at <paramref name="key"/> (clamped to 0..100; for <see cref="MuteKey"/>, nonzero mutes).</summary>
    public void Set(string key, int value)
    {
        switch (key)
        {
            case MasterKey: Master = value; break;
            case MusicKey: Music = value; break;
            case EffectsKey: Effects = value; break;
            case MuteKey: Muted = value != 0; break;
            default: throw new ArgumentException($"\"{key}\" is not a volume setting", nameof(key));
        }
    }

    /// <summary>Moves the volume at <paramref name="key"/> by <paramref name="steps"/> × <see cref="Step"/>
    /// (or toggles mute for <see cref="MuteKey"/>); for menus.</summary>
    public void Nudge(string key, int steps)
    {
        if (key != MuteKey) Set(key, Get(key) + steps * Step);
        else if (steps != 0) ToggleMute();
    }

    /// <summary>Decibels one <see cref="Step"/> of a volume moves it: every step is heard as
    /// the same change, from the top to the bottom of the scale.</summary>
    public const float DecibelsPerStep = 4f;

    /// <summary>The master bus: the master volume, or 0 when muted.</summary>
    public float MasterGain => Muted ? 0 : Curve(_master);

    /// <summary>The effects bus (0..1), before the master.</summary>
    public float EffectsBusGain => Curve(_effects);

    /// <summary>The music bus (0..1), before the master.</summary>
    public float MusicBusGain => Curve(_music);

    /// <summary>The gain of sound effects (0..1) with master, effects and mute applied.</summary>
    public float EffectsGain => MasterGain * EffectsBusGain;

    /// <summary>The gain of a volume setting: 100 is unity, each step of 10 below it
    /// <see cref="DecibelsPerStep"/> quieter, 0 silent.</summary>
    public static float Curve(int percent) =>
        percent <= 0 ? 0f : MathF.Pow(10f, (Clamp(percent) - 100) / 10f * DecibelsPerStep / 20f);

    private void Set(ref int field, int value, string key)
    {
        value = Clamp(value);
        if (field == value) return;
        field = value;
        _store?.SetInt(key, value);
        Changed?.Invoke();
    }

    private static int Clamp(int v) => Math.Clamp(v, 0, 100);
}

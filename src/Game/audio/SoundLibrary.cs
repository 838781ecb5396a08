using CrumpleZone.Audio.Synth;
using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Audio;

/// <summary>
/// The game's sound resources: "SoundManager/Sounds/" + name renders the effect recipe of that name from
/// data/sounds/effects.json, "SoundManager/Music/" + name the music track from data/sounds/music.json. Rendered
/// clips are kept for the rest of the run (they depend only on the data).
/// </summary>
public static class SoundLibrary
{
    public const string Root = "SoundManager/";
    public const string SoundsFolder = "Sounds/";
    public const string MusicFolder = "Music/";
    public const string EffectsFile = "sounds/effects.json";
    public const string MusicFile = "sounds/music.json";

    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static Dictionary<string, SoundRecipe>? _recipes;
    private static MusicData? _music;
    private static string? _loadedFrom;

    /// <summary>The effect recipes by name (empty when the file is missing or unreadable).</summary>
    public static IReadOnlyDictionary<string, SoundRecipe> Recipes
    {
        get
        {
            EnsureData();
            return _recipes!;
        }
    }

    public static MusicData Music
    {
        get
        {
            EnsureData();
            return _music!;
        }
    }

    /// <summary>The clip at a resource path, or none when no recipe or track has that name.</summary>
    public static AudioClip? Load(string path)
    {
        EnsureData();
        lock (Gate)
        {
            if (Cache.TryGetValue(path, out var cached)) return cached;
        }
        AudioClip? clip = null;
        if (path.StartsWith(Root + SoundsFolder, StringComparison.Ordinal))
        {
            var name = path[(Root + SoundsFolder).Length..];
            if (_recipes!.TryGetValue(name, out var recipe)) clip = new AudioClip(name, SoundSynth.Render(recipe));
        }
        else if (path.StartsWith(Root + MusicFolder, StringComparison.Ordinal))
        {
            var name = path[(Root + MusicFolder).Length..];
            if (_music!.Tracks.TryGetValue(name, out var track)) clip = new AudioClip(name, MusicSequencer.Render(track), MusicSequencer.Channels);
        }
        if (clip == null) return null;
        lock (Gate) Cache[path] = clip;
        return clip;
    }

    private static Dictionary<string, SoundRecipe>? _warmed;

    /// <summary>
    /// Makes every effect clip on a worker thread, once per effects file, so a sound first heard in the middle of a
    /// crash finds its clip made instead of stopping the frame to make it. The clips are the same as made on first
    /// use (a recipe makes the same samples wherever it is made), and a clip asked for before the worker reaches it
    /// is made on the spot as before.
    /// </summary>
    public static void WarmUp()
    {
        EnsureData();
        Dictionary<string, SoundRecipe> recipes;
        lock (Gate)
        {
            if (ReferenceEquals(_warmed, _recipes)) return;
            _warmed = recipes = _recipes!;
        }
        Task.Run(() => MakeAll(recipes));
    }

    /// <summary>Makes the clip of every recipe not made yet (the warm-up's work, on whichever thread calls it).</summary>
    internal static void MakeAll(Dictionary<string, SoundRecipe> recipes)
    {
        var prefix = Root + SoundsFolder;
        foreach (var (name, recipe) in recipes)
        {
            var path = prefix + name;
            lock (Gate)
            {
                if (!ReferenceEquals(_recipes, recipes)) return; // another effects file since
                if (Cache.ContainsKey(path)) continue;
            }
            var clip = new AudioClip(name, SoundSynth.Render(recipe));
            lock (Gate)
            {
                if (!ReferenceEquals(_recipes, recipes)) return;
                Cache.TryAdd(path, clip);
            }
        }
    }

    /// <summary>Starts loading a clip; the request is done when the clip is ready (or known to be missing).</summary>
    public static ClipRequest LoadAsync(string path) => new(Load(path));

    private static void EnsureData()
    {
        var dir = GamePaths.AssetsDir;
        lock (Gate)
        {
            if (_recipes != null && _loadedFrom == dir) return;
            _loadedFrom = dir;
            Cache.Clear();
            _recipes = ReadRecipes();
            _music = Read<MusicData>(MusicFile) ?? new MusicData();
            foreach (var (name, track) in _music.Tracks.ToList()) _music.Tracks[name] = DataSchema.Bound(track, new List<string>());
        }
    }

    private static T? Read<T>(string relative) where T : class, new() =>
        DataFiles.ReadJson<T>(DataFiles.Asset(relative)).ValueOr(() => null!, "[SoundLibrary].Read()", "no sounds from it");

    /// <summary>The recipes of the effects file, each held inside its bounds (a dictionary's entries are not walked by the loader).</summary>
    private static Dictionary<string, SoundRecipe> ReadRecipes()
    {
        var read = Read<Dictionary<string, SoundRecipe>>(EffectsFile) ?? new Dictionary<string, SoundRecipe>();
        var recipes = new Dictionary<string, SoundRecipe>(StringComparer.Ordinal);
        foreach (var (name, recipe) in read)
        {
            var corrections = new List<string>();
            recipes[name] = DataSchema.Bound(recipe, corrections);
            if (corrections.Count > 0) DebugLog.LogWarning($"[SoundLibrary].Read() {EffectsFile} '{name}': {string.Join("; ", corrections)}");
        }
        return recipes;
    }
}

/// <summary>A clip being loaded (clips are made at once, so it is done when asked).</summary>
public sealed class ClipRequest
{
    public ClipRequest(AudioClip? clip) => Clip = clip;

    public AudioClip? Clip { get; }
    public bool IsDone => true;
}

/// <summary>The music file: the tracks and which scenes play which kind.</summary>
public sealed class MusicData
{
    public Dictionary<string, MusicTrack> Tracks { get; set; } = new();
    /// <summary>Track names in play order: the menu music first, then the game music.</summary>
    public List<string> Playlist { get; set; } = new();
    /// <summary>Scenes that play the menu music.</summary>
    public List<string> MenuScenes { get; set; } = new();
    /// <summary>Scenes that play none (developer checks).</summary>
    public List<string> SilentScenes { get; set; } = new();
}

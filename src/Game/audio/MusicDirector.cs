namespace CrumpleZone.Audio;

/// <summary>
/// Gives every scene its music when it loads: an <see cref="AudioManager"/> with the playlist of
/// data/sounds/music.json, playing the menu music in the menu scenes, nothing in the silent ones and the game music
/// everywhere else.
/// </summary>
public static class MusicDirector
{
    public static void OnSceneLoaded(Scene scene)
    {
        if (SoundManager.Instance == null) return;
        var data = SoundLibrary.Music;
        if (data.SilentScenes.Contains(scene.Name))
        {
            SoundManager.StopMusic();
            return;
        }
        var tracks = new List<Platform.Audio.AudioClip>();
        foreach (var name in data.Playlist)
        {
            var clip = SoundLibrary.Load(SoundLibrary.Root + SoundLibrary.MusicFolder + name);
            if (clip != null) tracks.Add(clip);
        }
        var manager = GameObject.Beside("AudioManager").AddComponent(new AudioManager { tracks = tracks });
        if (data.MenuScenes.Contains(scene.Name)) manager.PlayMenuMusic();
        else manager.PlayGameMusic();
    }
}

/*
 * Checks what the game plays by running it without a window and reading the host's record of sound
 * events and playing loops. Tests of the effect and tune calls use Stage, a bare scene with one
 * AudioManager and one BGMManager, while the two volume tests start the real game so that saved
 * settings reach the mix. The sound and music switches are class-wide, so Stage resets them before
 * building its scene. Game time moves only when a test steps the host, which makes waits exact
 * frame counts.
 */
using Engine;
using Orbek;

namespace Game.Tests;

public class AudioTests
{
    private static readonly SoundClip Blip = new("Sound/TestBlip", new float[100]);

    /// <summary>A scene with an audio manager, and a battle's music player, frames of 1/60 s.</summary>
    private sealed class Stage
    {
        public readonly HeadlessHost Host;
        public readonly AudioManager Sound;
        public readonly BGMManager Music;

        public Stage(int seed = 4)
        {
            Host = new HeadlessHost(seed) { Render = false };
            // Tests here switch sound or music off and don't switch it back, so each stage must
            // start from the defaults.
            GameSetting.ResetToDefaults();
            var obj = new SceneObject("Audio");
            Sound = obj.Add(new AudioManager());
            // With playOnStart off, no tune sounds until a test asks for one, so the loops found
            // are the test's own.
            Music = obj.Add(new BGMManager
            {
                audioSource = MusicLibrary.Source(obj),
                audioClips = MusicLibrary.BattleTunes(),
                victoryClip = MusicLibrary.Get(MusicLibrary.Victory),
                loseClip = MusicLibrary.Get(MusicLibrary.Defeat),
                playOnStart = false,
            });
            Host.Scene(0, "audio", rt => rt.Spawn(obj)).Load(0).Step();
        }

        /// <summary>
        /// Counts one-shot effects only; music starts are logged under other kinds.
        /// </summary>
        public int Plays(string clip) => Host.Audio.Events.Count(e => e.Clip == clip && e.Kind == SoundEventKind.OneShot);
    }

    [Fact]
    public void PlayRateLetsOneClipThroughPerHalfSecondOfGameTimeAndOnlyOnceWithTheClockStopped()
    {
        var s = new Stage();
        // Plays come 31 frames apart, so a fourth would need frame 124, beyond the 120 stepped
        // here.
        for (int i = 0; i < 120; i++) { s.Sound.PlayRate(Blip, 0.5f); s.Host.Step(); }
        Assert.Equal(3, s.Plays(Blip.Name)); // after 0.52, 1.03 and 1.55 s

        s.Host.Step(31); // more than half a second since the last one
        s.Host.Runtime.Time.TimeScale = 0;
        // The first call passes because the gap was built up beforehand. It marks the stopped
        // time, so the other 119 calls see a gap of zero.
        for (int i = 0; i < 120; i++) { s.Sound.PlayRate(Blip, 0.5f); s.Host.Step(); }
        Assert.Equal(4, s.Plays(Blip.Name));
    }

    [Fact]
    public void WithSoundOffNothingIsHeardButPlayRateStillMarksItsTime()
    {
        var s = new Stage();
        GameSetting.IsSound = false;
        // 40 frames are about 0.67 s, enough for the PlayRate call below to clear its half-second
        // limit.
        s.Host.Step(40);
        s.Sound.PlayOnShoot(Blip);
        s.Sound.PlayOnShoot([Blip, Blip]);
        AudioManager.PlaySoundEffect(Blip);
        s.Sound.PlayRate(Blip, 0.5f);
        Assert.Equal(0, s.Plays(Blip.Name));
        Assert.Equal(s.Host.Runtime.Time.Time, s.Sound.lastTime);

        GameSetting.IsSound = true; // the missed ones are not played now
        s.Host.Step();
        Assert.Equal(0, s.Plays(Blip.Name));
    }

    [Fact]
    public void AnAutoPlaySoundPlaysEachTimeItsObjectIsShownWhileSoundIsOn()
    {
        var s = new Stage();
        var obj = new SceneObject("Card");
        obj.Add(new AutoPlaySound { audioClip = Blip });
        // Spawning the active object gives the first play and showing it again the second; the
        // third showing falls while sound is off.
        s.Host.Runtime.Spawn(obj);
        obj.SetActive(false);
        obj.SetActive(true);
        GameSetting.IsSound = false;
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(2, s.Plays(Blip.Name));
    }

    [Fact]
    public void WithMusicOffPlayDoesNothingButTheEndTunesStillPlayOnceToTheirEnd()
    {
        var s = new Stage();
        GameSetting.IsMusic = false;
        s.Music.Play(true);
        s.Music.RandAndPlay(true);
        Assert.Empty(s.Host.Audio.PlayingLoops);

        s.Music.PlayVictory();
        var source = s.Music.audioSource!;
        // The list of playing loops also holds a tune that plays only once, hence the separate
        // check of Loop.
        Assert.Equal([MusicLibrary.Victory], s.Host.Audio.PlayingLoops);
        Assert.False(source.Loop);
        // Stops about two frames short of the clip's end, so the three steps after it cross the
        // end.
        s.Host.Step((int)(source.Clip!.Length * 60) - 2);
        Assert.True(source.IsPlaying);
        s.Host.Step(3);
        Assert.False(source.IsPlaying); // played once, not looped

        s.Music.PlayLose();
        s.Music.Stop();
        Assert.False(source.IsPlaying);
        // The tune was stopped at once, so only the event log can show that it started.
        Assert.Contains(s.Host.Audio.Events, e => e.Clip == MusicLibrary.Defeat && e.Kind == SoundEventKind.OnceStart);
    }

    [Fact]
    public void EachBattleTuneComesUpWhenABattleOpens()
    {
        var picked = new HashSet<string>();
        for (int seed = 0; seed < 12; seed++)
        {
            var s = new Stage(seed);
            s.Music.RandAndPlay(true);
            picked.Add(Assert.Single(s.Host.Audio.PlayingLoops));
        }
        // A set has no fixed order, so the picks are sorted and the expected names must stand in
        // sorted order too.
        Assert.Equal([MusicLibrary.BattleDrive, MusicLibrary.BattleTaiko], picked.Order());
    }

    [Fact]
    public void TheSoundLevelsDialogStepsALevelSavesItAndTheMusicFollowsAtOnce()
    {
        using var g = new FromMenu();
        g.Host.Step();
        g.Click("Canvas/Menu/Btn_Setting");
        g.Click("Canvas/Setting/Panel/Btn_Volume");
        g.Host.Step(30);
        var volume = g.Runtime.FindFirst<UIVolume>()!;
        Assert.True(volume.IsOpen);
        Assert.Equal("80 %", volume.rows[1].value!.Text);

        g.Click("Canvas/Volume/Card/musicVolume/Btn_Down");
        g.Click("Canvas/Volume/Card/musicVolume/Btn_Down");
        for (int i = 0; i < 3; i++) g.Click("Canvas/Volume/Card/masterVolume/Btn_Up"); // already at the top
        Assert.Equal("60 %", volume.rows[1].value!.Text);
        // Two clicks down take 80 % to 60 %, 10 points each; loading the settings again shows the
        // clicks saved them.
        Assert.Equal(0.6f, UserSettings.Load().MusicVolume, 3);
        Assert.Equal(1f, UserSettings.Load().MasterVolume);
        Assert.Equal(MusicLibrary.SourceVolume * 0.6f, g.Host.Audio.VolumeOf(MusicLibrary.MenuTheme)!.Value, 3);

        g.Host.Press(Key.Escape);
        Assert.False(volume.IsOpen);
    }

    [Fact]
    public void TheLevelsOfTheSettingsFileScaleEffectsAndMusicAndAChangeReachesThemAtOnce()
    {
        using var data = new TestData();
        // The file must exist before Setup, which is handed its folder.
        data.Write(UserSettings.FileName, "<Settings masterVolume=\"0.5\" musicVolume=\"0.25\" effectsVolume=\"0.8\" />");
        var host = new HeadlessHost(seed: 2) { Render = false };
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = data.Dir });
        host.Load(GameSetting.level_main).Step();

        var mix = host.Runtime.Mix;
        Assert.Equal((0.5f, 0.25f, 0.8f), (mix.Master, mix.Music, mix.Effects));
        var menuMusic = host.Audio.Events.Single(e => e.Kind == SoundEventKind.LoopStart);
        Assert.Equal(MusicLibrary.MenuTheme, menuMusic.Clip);
        Assert.Equal(MusicLibrary.SourceVolume * 0.5f * 0.25f, menuMusic.Volume, 4);
        AudioManager.PlaySoundEffect(Blip);
        // Master 0.5 times effects 0.8 gives 0.4; the music level plays no part.
        Assert.Equal(0.4f, host.Audio.Events[^1].Volume, 4);

        var settings = UserSettings.Current;
        settings.EffectsVolume = 0;
        settings.MusicVolume = 1;
        settings.Save();
        AudioManager.PlaySoundEffect(Blip);
        // An effects level of 0 still logs the play, at volume 0, whereas switching sound off logs
        // none.
        Assert.Equal(0f, host.Audio.Events[^1].Volume);
        // The loop already playing goes from 0.125 to 0.5 of its source volume with no frame
        // stepped in between.
        Assert.Equal(MusicLibrary.SourceVolume * 0.5f, host.Audio.VolumeOf(MusicLibrary.MenuTheme)!.Value, 4);
    }
}

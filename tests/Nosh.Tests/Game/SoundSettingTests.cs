/*
 * Follows the sound toggle through two runs of the game that share one data directory and one
 * recording output. The first run turns sound off and tries every name; the second must start
 * silent from the saved setting and play again once the toggle is flipped. What reaches Speakers
 * is the measure of silence, since it sits behind the game's own sound code.
 */
using Nosh.Engine.Audio;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Ui;
using Nosh.Game.Audio;
using Nosh.Game.Level;
using Nosh.Game.Ui;

namespace Nosh.Tests.Game;

/// <summary>The sound toggle of the level's options and of the main menu: saved at each flip, and while off nothing reaches the speakers.</summary>
public class SoundSettingTests
{
    /// <summary>
    /// Records the names that get as far as the output, in order, instead of playing them.
    /// </summary>
    private sealed class Speakers : ISoundOutput
    {
        public List<string> Played { get; } = new();
        public void Play(string soundName) => Played.Add(soundName);
    }

    [Theory]
    [InlineData("Level1", "/Canvas/Options/Card/Sound Row/Sound Toggle")]
    [InlineData("MainMenu", "/Canvas/Options/Card/Sound Row/Sound Toggle")]
    public void Turning_sound_off_saves_it_and_silences_every_sound_until_it_is_on_again(string scene, string togglePath)
    {
        var speakers = new Speakers();
        // Both hosts use this directory, which is how the setting passes from the first run to the
        // second.
        var data = Directory.CreateTempSubdirectory("nosh-sound-");
        try
        {
            UiToggle StartAndFindToggle(GameHost host)
            {
                // These prefs are written before the start because the scene reads them as it
                // begins. The sound key is left alone, so in the second run its value can come
                // only from what the first one saved.
                host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, "Level1");
                host.Services.Prefs.SetInt(UIController.FirstTimeKey, 1);
                host.Start(scene);
                host.Step();
                // The player opens the options panel, where the toggle is.
                host.Scene!.Find("/Canvas/Options")!.SetActive(true);
                host.Step();
                return host.Scene.Find(togglePath)!.GetComponent<UiToggle>()!;
            }
            using (var host = Host(data.FullName, speakers))
            {
                var toggle = StartAndFindToggle(host);
                Assert.True(toggle.IsOn);
                // The level plays these two as it starts, which proves the output is connected
                // before silence is tested.
                if (scene != "MainMenu") Assert.Equal(["Intro", "Bell"], speakers.Played);

                toggle.Flip();
                // Drops the sounds from before the flip, so that the list shows only what is
                // played while sound is off.
                speakers.Played.Clear();
                var sounds = host.Scene!.FindWithTag(SoundManager.Tag)!.GetComponent<SoundController>()!;
                foreach (var name in SoundController.SoundNames) sounds.PlaySound(name);
                Assert.Empty(speakers.Played);
                // The fallback is 1, so a setting that was never saved would fail here. The check
                // for "on" further down uses 0 for the same reason.
                Assert.Equal(0, host.Services.Prefs.GetInt(SoundSetting.SoundKey, 1));
                host.End();
            }

            // Saved: the next run starts silent, its toggle off; turning it on plays again.
            using (var host = Host(data.FullName, speakers))
            {
                var toggle = StartAndFindToggle(host);
                Assert.False(toggle.IsOn);
                // The list has been empty since the first run's clear, so this also covers the
                // start that played Intro and Bell before.
                Assert.Empty(speakers.Played);
                toggle.Flip();
                host.Scene!.FindWithTag(SoundManager.Tag)!.GetComponent<SoundController>()!.PlaySound("Bell");
                Assert.Equal(["Bell"], speakers.Played);
                Assert.Equal(1, host.Services.Prefs.GetInt(SoundSetting.SoundKey, 0));
            }
        }
        finally
        {
            // Runs even when an assertion fails, and only after the hosts inside the try block
            // have been disposed.
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Uses the built-in scenes, so the toggle paths and opening sounds tested are those of the
    /// game's own content.
    /// </summary>
    private static GameHost Host(string data, ISoundOutput speakers) => TestHost.New(TestHost.Options(TestHost.BuiltInScenes()) with
    {
        DataDirectory = data,
        Sound = speakers,
        StrictErrors = true,
    });
}

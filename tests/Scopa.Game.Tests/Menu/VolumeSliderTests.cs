using System.Numerics;
using Scopa.Engine.Audio;
using Scopa.Game.Services;
using Scopa.Game.Tests.Game;

namespace Scopa.Game.Tests.Menu;

/// <summary>The music and effects levels: set by dragging their sliders, kept in the settings, heard at once and by
/// the next match's sounds.</summary>
public class VolumeSliderTests
{
    [Theory]
    [InlineData("music_volume", SoundVolumes.KeyMusic, AudioChannel.Music)]
    [InlineData("effects_volume", SoundVolumes.KeyEffects, AudioChannel.Effects)]
    public void Dragging_a_slider_sets_its_channel_and_keeps_the_level(string slider, string key, AudioChannel channel)
    {
        using var f = new MenuFixture();
        f.Start();
        f.Host.Click("btn_impostazioni");
        f.Host.Advance(0.3);
        f.Host.RunLayout();
        var node = f.Node(slider);
        var r = node.ScreenRect;
        Assert.Equal(1f, f.Services.Audio.GetVolume(channel));
        // From the knob at the right end to a quarter of the way along the track.
        f.Host.Drag(node, new Vector2(r.X + r.Height / 2 + (r.Width - r.Height) * 0.25f, r.Center.Y));
        Assert.InRange(f.Settings.GetInt(key), 23, 27);
        Assert.InRange(f.Services.Audio.GetVolume(channel), 0.23f, 0.27f);
        // A stored level outside 0..100 is read clamped.
        f.Settings.SetInt(key, 250);
        Assert.Equal(1f, SoundVolumes.Get(f.Settings, key));
    }

    [Fact]
    public void A_match_plays_its_cues_at_the_stored_effects_level_and_sets_the_music_level()
    {
        using var f = new GameFixture("computer2", seed: 11, beforeStart: s =>
        {
            s.SetInt(SoundVolumes.KeyEffects, 50);
            s.SetInt(SoundVolumes.KeyMusic, 20);
        });
        f.WaitForDeal();
        var audio = (Scopa.Engine.Headless.RecordingAudioBackend)f.Host.Audio;
        f.Game.PlaySound(Scopa.Game.Assets.GameSounds.Get(Scopa.Game.Assets.GameSounds.CardLaid));
        var cue = audio.Events.Last(e => e.Call == Scopa.Engine.Headless.AudioCall.Play);
        Assert.Equal(0.5f, cue.Volume, 3);
        Assert.Equal(0.2f, f.Host.Services.Get<AudioMixer>().GetVolume(AudioChannel.Music), 3);
    }
}

/*
 * Drives the settings panel through its public controls and checks what reaches the preferences,
 * the audio, the display and the ranking list. The test class gets a new ScreensFixture for each
 * test case, so stored values and scripted replies do not carry over. A test first stores its
 * starting values, then opens the panel, which reads them, and then turns a control or opens the
 * ranking. Checks on flushes compare against a count taken just before the action, because
 * building and opening may already have flushed.
 */
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Screens;

/// <summary>The paused run's settings panel: its toggles, live score and ranking sub-screen.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly ScreensFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    private SettingsStateless Panel => m_F.Settings;

    /// <summary>
    /// The step after activation gives the panel a frame to load its controls from the stored
    /// values, so preferences must be set before this call.
    /// </summary>
    private void Open()
    {
        Panel.SceneObject.SetActive(true);
        m_F.T.Step();
    }

    [Fact]
    public void Opening_the_panel_shows_the_stored_choices_and_writes_and_plays_nothing()
    {
        m_F.Preferences.SetString(PreferenceKeys.MusicOn, "false");
        m_F.Preferences.SetInt(PreferenceKeys.NeverShowAgainToggle, 1);
        // Taken after the two writes above, so the later comparison covers what opening the panel
        // does and nothing before it.
        int flushes = m_F.Preferences.FlushCount;
        var played = new List<string>();
        m_F.T.World.Audio.ClipStarted += (_, clip) => played.Add(clip.Name);

        Open();

        Assert.False(Panel.Sound!.isOn);
        Assert.False(Panel.Login!.isOn);
        Assert.Equal(flushes, m_F.Preferences.FlushCount);
        Assert.Equal("false", m_F.Preferences.GetString(PreferenceKeys.MusicOn));
        // Set from the stored choices, the toggles do not click; turned by the player, they do.
        Assert.Empty(played);
        // A stored 1 showed the toggle as off, so this is a real change and has to start exactly
        // one clip.
        Panel.Login.isOn = true;
        Assert.Single(played);
    }

    [Theory]
    [InlineData(false, "false", true)]
    [InlineData(true, "true", false)]
    public void The_sound_toggle_stores_flushes_and_mutes_at_once(bool on, string stored, bool muted)
    {
        var music = m_F.T.Create<MusicPlayer>("MusicPlayer");
        AudioSource voice = m_F.T.World.CreateObject("music_main_loop", music.Node).AddComponent<AudioSource>();
        // Starts from the opposite of the value under test. Setting a toggle to the value it
        // already has would be no change, and the test would prove nothing.
        m_F.Preferences.SetString(PreferenceKeys.MusicOn, on ? "false" : "true");
        Open();
        int flushes = m_F.Preferences.FlushCount;

        Panel.Sound!.isOn = on;

        Assert.Equal(stored, m_F.Preferences.GetString(PreferenceKeys.MusicOn));
        // Asks for at least one flush, whereas the login toggle below is held to exactly one.
        Assert.True(m_F.Preferences.FlushCount > flushes);
        Assert.Equal(muted, voice.mute);
        Assert.Equal(on, Panel.Sound.isOn);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_login_toggle_stores_the_skip_preference_under_the_toggles_name_and_flushes(bool on, int stored)
    {
        // The preference means skip, so it runs opposite to the toggle: 1 is shown as off and 0 as
        // on. For the case (true, 0) the store starts at 1, the toggle opens as off, and turning
        // it on must write 0.
        m_F.Preferences.SetInt(PreferenceKeys.NeverShowAgainToggle, on ? 1 : 0);
        Open();
        int flushes = m_F.Preferences.FlushCount;

        Panel.Login!.isOn = on;

        // The toggle's object name doubles as the preference key, so renaming the object would
        // break the link to the stored value.
        Assert.Equal(PreferenceKeys.NeverShowAgainToggle, Panel.neverShowAgainReference!.SceneObject.Name);
        Assert.Equal(stored, m_F.Preferences.GetInt(PreferenceKeys.NeverShowAgainToggle));
        Assert.Equal(flushes + 1, m_F.Preferences.FlushCount);
    }

    [Fact]
    public void The_ranking_sub_screen_lists_the_board_and_closing_it_empties_the_root_at_once()
    {
        m_F.Http.Board(("Bea", 9, false), ("Caio", 8, false));

        m_F.ShowSettingsList();

        Assert.True(Panel.RankingScreen!.ActiveSelf);
        Assert.Equal(2, ScreensFixture.Rows(Panel.rankEntriesRoot!).Length);
        Assert.Equal(200f, ScreensFixture.Height(Panel.rankEntriesRoot!));
        // No upload from the panel.
        Assert.DoesNotContain(m_F.Http.Requests, r => r.Url.Contains("/score/", StringComparison.Ordinal));

        // No step follows the click, so the rows must already be detached from the root when the
        // handler returns; destruction left to the end of the frame would still show them as
        // children.
        Panel.closeRankingButton!.Click();

        Assert.False(Panel.RankingScreen.ActiveSelf);
        Assert.Equal(0, Panel.rankEntriesRoot!.Node.ChildCount);
    }

    [Fact]
    public void An_empty_board_in_the_panel_shows_the_grouped_live_score_as_first_place()
    {
        m_F.Track.Score = 12345;
        m_F.Http.Board();

        m_F.ShowSettingsList();
        // Changed once the list is up: the row must keep 12,345, the score at the time of listing,
        // and not follow the running score.
        m_F.Track.Score = 99999;
        m_F.T.Step();

        RankingEntry row = Assert.Single(ScreensFixture.Rows(Panel.rankEntriesRoot!));
        Assert.Equal("12,345", row.scoreText!.text);
        Assert.True(row.highlighted);
    }

    [Fact]
    public void A_silent_server_under_a_paused_run_ends_in_the_note_and_reopening_lists_the_board()
    {
        // With the time scale at zero, game time stands still, so the deadline has to run on
        // unscaled time or the wait would not end.
        m_F.T.Clock.TimeScale = 0f;
        // Short enough to run out within the 600 steps ShowSettingsList allows. IsListed must turn
        // true for the note as well, since that is what the helper waits for.
        Panel.exchangeDeadline = 1f;
        m_F.Http.Hang = true;

        m_F.ShowSettingsList();

        Assert.True(Panel.unavailableMessage!.ActiveInHierarchy);
        Assert.False(Panel.loadingImage!.ActiveSelf);

        Panel.closeRankingButton!.Click();
        // The transport decides whether to answer when a request starts, so hanging must be
        // switched off before the ranking is opened again.
        m_F.Http.Hang = false;
        m_F.Http.Board(("Bea", 9, false));
        Panel.OpenRanking();
        m_F.T.StepUntil(() => Panel.IsListed, 60);

        Assert.False(Panel.unavailableMessage.ActiveSelf);
        Assert.Equal("Bea", Assert.Single(ScreensFixture.Rows(Panel.rankEntriesRoot!)).nameText!.text);
    }

    [Fact]
    public void The_fullscreen_toggle_asks_for_the_mode_remembers_it_and_follows_the_desktop_keys()
    {
        Open();
        UiToggle toggle = Panel.GetComponent<SettingsExtras>()!.fullscreenToggle!;
        Assert.False(toggle.isOn);
        int flushes = m_F.Preferences.FlushCount;

        toggle.isOn = true;

        Assert.True(m_F.T.World.Services.Display.Fullscreen);
        Assert.Equal(1, m_F.Preferences.GetInt(PreferenceKeys.Fullscreen));
        Assert.Equal(flushes + 1, m_F.Preferences.FlushCount);

        // F11 on the desktop flips the wish; the open panel shows it.
        m_F.T.World.Services.Display.Fullscreen = false;
        // The panel picks up a mode changed elsewhere while it is being stepped, so one frame has
        // to pass before the toggle is read.
        m_F.T.Step();
        Assert.False(toggle.isOn);
    }

    [Theory]
    [InlineData(AudioMixer.MasterVolumeParameter)]
    [InlineData(AudioMixer.MusicVolumeParameter)]
    [InlineData(AudioMixer.EffectsVolumeParameter)]
    public void A_volume_slider_is_heard_at_once_and_kept_in_the_settings_record(string parameter)
    {
        AudioMixer mixer = m_F.T.World.Audio.Mixer;
        // Sliders are linear while the mixer works in decibels: -20 dB is 10^(-20/20) = 0.1 on the
        // slider, and 0.5 on the slider is 20 * log10(0.5) = -6.02 dB.
        mixer.SetFloat(parameter, -20f);
        Open();
        var extras = Panel.GetComponent<SettingsExtras>()!;
        UiSlider slider = parameter switch
        {
            AudioMixer.MasterVolumeParameter => extras.masterSlider!,
            AudioMixer.MusicVolumeParameter => extras.musicSlider!,
            _ => extras.effectsSlider!,
        };
        Assert.Equal(0.1f, slider.value, 3);

        slider.value = 0.5f;

        mixer.GetFloat(parameter, out float heard);
        Assert.Equal(-6.02f, heard, 2);
        // Written once the slider rests, and read back by the next start.
        m_F.T.StepSeconds(0.5f);
        // Dropping the instance and creating it again forces the values to come from storage and
        // not from the object the slider changed.
        PlayerData.ResetInstance();
        PlayerData.Create();
        PlayerData stored = PlayerData.Instance;
        float kept = parameter switch
        {
            AudioMixer.MasterVolumeParameter => stored.masterVolume,
            AudioMixer.MusicVolumeParameter => stored.musicVolume,
            _ => stored.SFXVolume,
        };
        Assert.Equal(-6.02f, kept, 2);
    }

    [Fact]
    public void Closing_the_panel_mid_drag_still_keeps_the_volume_and_a_slider_at_zero_is_silence()
    {
        Open();
        Panel.GetComponent<SettingsExtras>()!.musicSlider!.value = 0f;

        // No step runs between moving the slider and closing, so the delayed write has had no time
        // to happen and closing must do the saving itself.
        Panel.Close!.Click();
        PlayerData.ResetInstance();
        PlayerData.Create();

        // The logarithm of zero has no finite value, so the bottom of the slider is stored as this
        // fixed level, compared here exactly.
        Assert.Equal(SettingsExtras.k_SilentDb, PlayerData.Instance.musicVolume);
    }
}

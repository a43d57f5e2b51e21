/*
 * Checks the small components that turn steps, clicks, toggles and slider drags into sounds. The
 * constructor subscribes to the audio system's ClipStarted event, so every start lands in m_Played
 * with its source and clip, and the tests count these entries without listening to samples. Each
 * test adds its components first and then steps once, so that they have started before any input
 * arrives.
 */
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Audio;

public sealed class SoundComponentTests : IDisposable
{
    private readonly TestWorld m_World = new();
    private readonly List<(AudioSource Source, AudioClip Clip)> m_Played = new();

    public SoundComponentTests()
    {
        m_World.World.Audio.ClipStarted += (source, clip) => m_Played.Add((source, clip));
    }

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void Two_quick_steps_are_both_heard_overlapping()
    {
        SceneObject body = m_World.World.CreateObject("Body");
        AudioSource source = body.AddComponent<AudioSource>();
        FootSteps steps = body.AddComponent<FootSteps>();
        steps.sound = AudioFixtures.Constant("step", 0.3f);
        m_World.Step();
        // FootSteps has switched this off on the source it found. A new source has it on, as the
        // last checks of the click test show.
        Assert.False(source.playOnAwake);

        steps.Step();
        // The two steps are one frame apart and the clip lasts 0.3 s, so the first is still
        // sounding when the second starts. A restart on the same voice would leave a voice count
        // of 1.
        m_World.Step();
        steps.Step();

        Assert.Equal(2, m_Played.Count(p => p.Clip == steps.sound));
        Assert.Equal(2, m_World.World.Audio.VoiceCount);
    }

    [Fact]
    public void A_click_plays_on_the_source_the_object_already_had_and_the_added_one_stays_idle()
    {
        SceneObject obj = m_World.World.CreateObject("Button");
        // Added before ClickSound, so it comes first on the object. ClickSound plays on the first
        // source, not on the one it adds.
        AudioSource existing = obj.AddComponent<AudioSource>();
        UiButton button = obj.AddComponent<UiButton>();
        ClickSound click = obj.AddComponent<ClickSound>();
        click.sound = AudioFixtures.Constant("click", 0.05f);
        m_World.Step();

        button.Click();
        button.Click();

        var sources = new List<AudioSource>();
        obj.GetComponents(sources);
        Assert.Equal(2, sources.Count);
        Assert.All(m_Played, p => Assert.Same(existing, p.Source));
        Assert.Equal(2, m_Played.Count);
        Assert.False(sources[1].IsPlaying);
        // The added source still has its initial settings and no clip, which shows that nothing
        // was set up on it.
        Assert.True(sources[1].playOnAwake);
        Assert.Null(sources[1].clip);
    }

    [Fact]
    public void A_click_plays_the_sound_set_at_click_time()
    {
        SceneObject obj = m_World.World.CreateObject("Button");
        UiButton button = obj.AddComponent<UiButton>();
        ClickSound click = obj.AddComponent<ClickSound>();
        click.sound = AudioFixtures.Constant("old", 0.05f);
        m_World.Step();
        AudioClip replacement = AudioFixtures.Constant("new", 0.05f);

        // Replaced after the component has started, so the click finds the new clip only if the
        // field is read at that moment.
        click.sound = replacement;
        button.Click();

        Assert.Same(replacement, Assert.Single(m_Played).Clip);
    }

    [Fact]
    public void A_toggle_clicks_at_each_change_and_a_dragged_slider_ticks_at_most_every_tenth_of_a_second()
    {
        SceneObject row = m_World.World.CreateObject("Toggle");
        UiToggle toggle = row.AddComponent<UiToggle>();
        row.AddComponent<ClickSound>().sound = AudioFixtures.Constant("click", 0.05f);
        SceneObject bar = m_World.World.CreateObject("Slider");
        UiSlider slider = bar.AddComponent<UiSlider>();
        bar.AddComponent<ClickSound>().sound = AudioFixtures.Constant("tick", 0.05f);
        m_World.Step();
        // Paused: the panel's sliders are worked while the game's time stands still.
        m_World.Clock.TimeScale = 0f;

        // Two changes without a frame between them must both click, so the limit on slider ticks
        // does not apply to toggles.
        toggle.isOn = true;
        toggle.isOn = false;
        for (int frame = 1; frame <= 30; frame++)
        {
            // The value changes in every frame, which would give 30 ticks without the limit. The
            // limit has to run on unscaled time, since scaled time stands still here.
            slider.value = frame / 30f;
            m_World.Step();
        }

        Assert.Equal(2, m_Played.Count(p => p.Clip.Name == "click"));
        // Half a second of dragging, one tick per 0.12 s.
        Assert.InRange(m_Played.Count(p => p.Clip.Name == "tick"), 4, 5);
    }

    [Fact]
    public void Without_a_sound_nothing_is_heard()
    {
        SceneObject obj = m_World.World.CreateObject("Button");
        UiButton button = obj.AddComponent<UiButton>();
        // The sound is left unset, so the click reaches the component with no clip to play and
        // must start nothing.
        obj.AddComponent<ClickSound>();
        m_World.Step();

        button.Click();

        Assert.Empty(m_Played);
    }
}

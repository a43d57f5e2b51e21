/*
 * Drives a Countdown through hand-sized frames and checks its label, scale, remaining value and
 * sounds. The constructor puts it on an inactive object with a label and an audio source, and
 * records the name of each clip the world's audio starts. The count runs from 3 to 0, and the
 * values expected here fit a label that shows the remaining time rounded up.
 */
using System.Numerics;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Modes;

public sealed class CountdownTests : IDisposable
{
    private readonly TestWorld m_T = new();
    private readonly Countdown m_Countdown;
    private readonly TextLabel m_Label;
    private readonly List<string> m_Sounds = new();

    public CountdownTests()
    {
        SceneObject obj = m_T.World.CreateObject("Countdown");
        m_Label = obj.AddComponent<TextLabel>();
        obj.AddComponent<AudioSource>().playOnAwake = false;
        m_Countdown = obj.AddComponent<Countdown>();
        m_Countdown.countSound = Clip("tick");
        m_Countdown.readySound = Clip("ready");
        // Left inactive, so that the tests can see StartCountdown switch it on.
        obj.SetActive(false);
        m_T.World.Audio.ClipStarted += (_, clip) => m_Sounds.Add(clip.Name);
    }

    public void Dispose() => m_T.Dispose();

    private static AudioClip Clip(string name) => new(name, new float[480], 1, 48000);

    [Fact]
    public void Counts_three_two_one_with_growing_digits_ticks_at_two_and_one_and_hides_after_zero()
    {
        m_Countdown.StartCountdown();
        Assert.True(m_Countdown.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, m_Countdown.Node.LocalScale);

        var seen = new List<(string Text, float Scale)>();
        for (int i = 0; i < 12; i++)
        {
            // A quarter of a second is exact in binary, so the scales can be compared without a
            // tolerance. After one step 2.75 is left, which shows "3" at scale 0.25; after four, 2
            // is left, which shows "2" at scale 0.
            m_T.Step(1, 0.25f);
            seen.Add((m_Label.text, m_Countdown.Node.LocalScale.X));
        }
        Assert.Equal(new[] { "3", "3", "3", "2", "2", "2", "2", "1", "1", "1", "1", "0" }, seen.Select(s => s.Text));
        // Each digit grows over its second and is gone on a whole second.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 0f }, seen.Select(s => s.Scale));
        // The opening 3 makes no sound; 2 and 1 tick, and 0 plays the ready sound.
        Assert.Equal(new[] { "tick", "tick", "ready" }, m_Sounds);
        Assert.True(m_Countdown.SceneObject.ActiveSelf);

        // The object is still active in the frame that reaches 0 and goes off in the next.
        m_T.Step(1, 0.25f);
        Assert.False(m_Countdown.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_frame_longer_than_a_second_crosses_to_two_with_one_tick()
    {
        m_Countdown.StartCountdown();
        m_T.Step(1, 1.5f);
        Assert.Equal("2", m_Label.text);
        Assert.Equal(new[] { "tick" }, m_Sounds);
        Assert.Equal(0.5f, m_Countdown.Node.LocalScale.X, 3);
    }

    [Fact]
    public void Paused_at_one_point_four_stands_still_and_resumes_there_silently()
    {
        m_Countdown.StartCountdown();
        // 3 - 1.6 leaves 1.4, which shows "2". The tick from crossing 2 is then cleared, so that
        // later sounds stand out.
        m_T.Step(1, 1.6f);
        m_Sounds.Clear();
        m_Countdown.Pause();
        m_T.Step(20, 0.5f);
        Assert.Equal(1.4f, m_Countdown.Value, 4);
        Assert.Equal("2", m_Label.text);

        m_Countdown.Unpause();
        Assert.Equal(1.4f, m_Countdown.Value, 4);
        Assert.Empty(m_Sounds);
        m_T.Step(1, 0.1f);
        Assert.Equal("2", m_Label.text);
        Assert.Empty(m_Sounds);
        // The step before left 1.3, still "2". Now 0.95 is left, so the label turns to "1" and
        // ticks.
        m_T.Step(1, 0.35f);
        Assert.Equal("1", m_Label.text);
        Assert.Equal(new[] { "tick" }, m_Sounds);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_count_and_a_restart_counts_from_the_top()
    {
        m_Countdown.StartCountdown();
        m_T.Step(1, 0.5f);
        m_T.Clock.TimeScale = 0f;
        m_T.Step(30);
        Assert.Equal(2.5f, m_Countdown.Value, 4);
        m_T.Clock.TimeScale = 1f;

        m_Countdown.Pause();
        // Starting again while paused must also lift the pause, or the new count would stand at 3.
        m_Countdown.StartCountdown();
        Assert.False(m_Countdown.IsPaused);
        Assert.Equal(3f, m_Countdown.Value);
        Assert.Equal(Vector3.Zero, m_Countdown.Node.LocalScale);
    }
}

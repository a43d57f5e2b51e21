/*
 * Shows in the log and on screen which input arrives, alongside samples of text and shapes for
 * checking the drawing by eye. OnUpdate logs the input and keeps the latest touch or back key as
 * text; OnLateUpdate rebuilds the HostOverlay command list around that text. The component treats
 * that shared list as its own, clearing it at each rebuild and on deactivation.
 */
using System.Numerics;
using BrakmoorRun.Platform;
using PColor = BrakmoorRun.Platform.Color;

namespace BrakmoorRun.Desktop.DevViews;

/// <summary>Logs touches, keys, typing and the back key, and draws the demo's interface into the host overlay.</summary>
public sealed class DemoInputLog : Component
{
    private string m_LastTouch = "no touch yet";
    /// <summary>
    /// Canceled doubles as "no touch", so the first phase of a new touch differs from it and is
    /// logged.
    /// </summary>
    private TouchPhase m_LastPhase = TouchPhase.Canceled;

    protected override void OnUpdate()
    {
        TouchInput input = World.Input;
        if (input.BackKeyDown)
        {
            Log.Info("Demo: back key");
            m_LastTouch = "back key";
        }
        if (input.TouchCount > 0)
        {
            Touch t = input.GetTouch(0);
            // A phase that lasts many frames gives one line, at its start. Began and Ended are
            // logged even when repeated, so quick taps are not merged.
            if (t.Phase != m_LastPhase || t.Phase == TouchPhase.Began || t.Phase == TouchPhase.Ended)
            {
                m_LastTouch = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} at ({1:0}, {2:0})", t.Phase, t.Position.X, t.Position.Y);
                Log.Info("Demo touch: " + m_LastTouch);
            }
            m_LastPhase = t.Phase;
        }
        else
        {
            m_LastPhase = TouchPhase.Canceled;
        }
        // Logged as code points, which keeps invisible characters readable: A appears as U+0041.
        for (int i = 0; i < input.TypedCharCount; i++)
        {
            Log.Info("Demo typed: U+{0:X4}", (int)input.GetTypedChar(i));
        }
        for (int i = 0; i < input.KeyCount; i++)
        {
            Log.Info("Demo key: {0}{1}", input.GetKey(i), input.IsKeyRepeat(i) ? " (repeat)" : "");
        }
    }

    protected override void OnLateUpdate()
    {
        List<UiDrawCommand> list = HostOverlay.Commands;
        // The list outlives the frame; without this, six more commands would pile up at each call.
        list.Clear();
        int w = World.Input.ScreenWidth;
        list.Add(new UiDrawCommand { kind = UiDrawKind.Rectangle, position = new Vector2(10, 10), size = new Vector2(w - 20, 120), color = new PColor(0.05f, 0.08f, 0.15f, 0.7f) });
        list.Add(new UiDrawCommand { kind = UiDrawKind.Text, position = new Vector2(20, 16), size = new Vector2(w - 40, 40), text = "BrakmoorRun · drawing check", fontSize = 28, bold = true, color = PColor.White, alignment = TextAlignment.Left });
        list.Add(new UiDrawCommand { kind = UiDrawKind.Text, position = new Vector2(20, 56), size = new Vector2(w - 40, 30), text = DemoRenderScene.Sample, fontSize = 22, color = PColor.FromHex(0xFFE070), alignment = TextAlignment.Left });
        list.Add(new UiDrawCommand { kind = UiDrawKind.Text, position = new Vector2(20, 90), size = new Vector2(w - 40, 30), text = m_LastTouch, fontSize = 14, color = PColor.FromHex(0xB8D8FF), alignment = TextAlignment.Left });
        // The angle follows the frame count, not time, so the square turns faster at a higher
        // frame rate and stops if frames stop being counted.
        list.Add(new UiDrawCommand { kind = UiDrawKind.Rectangle, position = new Vector2(w - 70, 150), size = new Vector2(40, 40), rotation = World.Clock.FrameCount * -3f, color = PColor.FromHex(0xFF8040) });
        list.Add(new UiDrawCommand { kind = UiDrawKind.Text, position = new Vector2(0, 200), size = new Vector2(w, 60), text = "Centre ¡Olá!", fontSize = 40, bold = true, color = PColor.White, alignment = TextAlignment.Center });
    }

    protected override void OnApplicationPause(bool paused) => Log.Info("Demo: application pause " + paused);

    /// <summary>
    /// Once updates stop, nothing else here empties the list, and the last panel would stay in it.
    /// </summary>
    protected override void OnDeactivate() => HostOverlay.Commands.Clear();
}

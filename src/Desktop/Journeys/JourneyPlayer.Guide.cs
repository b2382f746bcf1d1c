using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;

namespace Dustwell.Desktop.Journeys;

/// <summary>
/// The step <c>guide [SECONDS]</c>: does what the tutorial's overlay asks, as a new player follows the finger. It
/// waits until the overlay shows a step that waits for the player, checks that the pointing finger is on the screen
/// and points at the click area, then taps the click area where it lies (through the real hit test), or, on a drag
/// step, drags from the drag's start to its end.
/// </summary>
public sealed partial class JourneyPlayer
{
    const string kGuideClick = "in PnlGuide: negoOnClick";
    const string kGuideDrag = "in PnlGuide: negoDrag";
    const string kGuideDragStart = "in PnlGuide: negoDrag/negoDragStart";
    const string kGuideDragEnd = "in PnlGuide: negoDrag/negoDragEnd";
    const string kGuideFinger = "in PnlGuide: negoOnClick/ui_shouzhi";
    const float kGuideDragSeconds = 1;
    const int kGuideStillFrames = 5;
    const int kGuideTaps = 3;
    const int kGuideTakenFrames = 30;

    /// <summary>How far from the click area's edge, in reference pixels, the fingertip may rest.</summary>
    const float kFingerReach = 48;

    void FollowGuide(JourneyStep step, string file)
    {
        float limit = step.Number(0, kDefaultUntilSeconds);
        var wait = _wait.Begin();
        var last = new RectF(float.NaN, 0, 0, 0);
        int still = 0;
        while (true)
        {
            // A player presses once the finger has come to rest, not while the view still slides to the target.
            var shown = Locate(kGuideClick, file, step.Line) is { ActiveInHierarchy: true } c
                ? c.Rect().ScreenRect
                : default;
            still = shown == last ? still + 1 : 0;
            last = shown;
            if (still >= kGuideStillFrames && Locate(kGuideClick, file, step.Line) is { ActiveInHierarchy: true } click)
            {
                CheckFinger(click, file, step.Line);
                // A tap that the step did not take (the same click area still up a second on) is tried again.
                for (int tries = 0; tries < kGuideTaps; tries++)
                {
                    var at = Aim(kGuideClick, file, step.Line);
                    Pointer(PointerPhase.Down, at);
                    Frames(1);
                    Pointer(PointerPhase.Up, at);
                    if (StepTaken(click, shown))
                        return;
                }
                throw new JourneyException(
                    file,
                    step.Line,
                    $"the guide did not take {kGuideTaps} taps on its click area"
                );
            }
            if (Locate(kGuideDrag, file, step.Line) is { ActiveInHierarchy: true })
            {
                var from = Aim(kGuideDragStart, file, step.Line);
                var to = Centre(kGuideDragEnd, file, step.Line);
                FingerDrag(from, to, kGuideDragSeconds, file, step.Line);
                return;
            }
            double real = wait.Real;
            if ((wait.Played > limit && real > limit) || real > limit * 4)
                throw new JourneyException(file, step.Line, $"the guide asked for nothing within {limit} s");
            WaitFrame(wait, file, step.Line);
        }
    }

    /// <summary>
    /// Frames on, for up to a second, until the step shows that it was done: its click area hides, or the next step
    /// already stands in its place (another size). A click area that only moves follows a target that moves.
    /// </summary>
    bool StepTaken(Node click, RectF before)
    {
        for (int i = 0; i < kGuideTakenFrames; i++)
        {
            Frames(1);
            if (!click.IsAlive() || !click.ActiveInHierarchy)
            {
                Frames(1);
                return true;
            }
            var now = click.Rect().ScreenRect;
            if (now.Width != before.Width || now.Height != before.Height)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A pointing step's finger must show on the screen with its tip (the corner it hangs by) at the click area, and
    /// its hand farther off than its tip, so that it points at what is to be pressed.
    /// </summary>
    void CheckFinger(Node click, string file, int line)
    {
        if (Locate(kGuideFinger, file, line) is not { ActiveInHierarchy: true } effect)
            return;
        var finger = effect.FindDeep("finger");
        if (finger is null || !finger.ActiveInHierarchy)
            return;
        var (w, h) = _runner.Host.Size;
        float scale = w / 1280f;
        var hand = finger.Rect().ScreenRect;
        var area = click.Rect().ScreenRect;
        var tip = UINode.WorldToScreen(finger);
        string where =
            $"the finger at {hand.X:F0},{hand.Y:F0} {hand.Width:F0}x{hand.Height:F0}, the click area at "
            + $"{area.X:F0},{area.Y:F0} {area.Width:F0}x{area.Height:F0}";
        if (hand.X < 0 || hand.Y < 0 || hand.X + hand.Width > w || hand.Y + hand.Height > h)
            throw new JourneyException(file, line, $"the guide's finger is off the screen: {where}");
        var centre = area.Center;
        float reach = kFingerReach * scale;
        bool near =
            tip.X >= area.X - reach
            && tip.X <= area.X + area.Width + reach
            && tip.Y >= area.Y - reach
            && tip.Y <= area.Y + area.Height + reach;
        if (!near || Vector2.Distance(hand.Center, centre) <= Vector2.Distance(tip, centre))
            throw new JourneyException(file, line, $"the guide's finger does not point at its click area: {where}");
    }
}

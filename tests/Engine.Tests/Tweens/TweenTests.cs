/*
 * Checks that tweens move a value over time as their style, delay, direction, curve and clock
 * demand. Most tests get a host, a tween and a sprite from MakeAlphaTween, advance whole frames
 * with host.Step and read the sprite's alpha. As that tween runs from 0 to 1 in one second, alpha
 * equals the elapsed seconds while it plays forward without a curve or delay. The last test covers
 * the Tween helper calls, which create their own tweeners.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Tweens;

public class TweenTests
{
    // A sprite with an alpha tween 0 -> 1 over one second, stepped in 0.1 s frames.
    private static (HeadlessHost Host, TweenAlpha Tween, UISprite Sprite) MakeAlphaTween(TweenStyle style, float delay = 0f)
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("Fader");
        var sprite = obj.AddComponent<UISprite>();
        var tween = obj.AddComponent<TweenAlpha>(t =>
        {
            t.From = 0f;
            t.To = 1f;
            t.Duration = 1f;
            t.Delay = delay;
            t.Style = style;
        });
        host.World.Spawn(obj);
        return (host, tween, sprite);
    }

    [Theory]
    [InlineData(TweenStyle.Once, 5, 0.5f)]
    [InlineData(TweenStyle.Once, 10, 1f)]
    [InlineData(TweenStyle.Once, 15, 1f)]
    [InlineData(TweenStyle.Loop, 13, 0.3f)]
    [InlineData(TweenStyle.PingPong, 13, 0.7f)]
    [InlineData(TweenStyle.PingPong, 23, 0.3f)]
    public void Tween_FollowsItsStyle_OverTime(TweenStyle style, int frames, float expected)
    {
        var (host, _, sprite) = MakeAlphaTween(style);
        host.Step(frames, 0.1f);
        // At 1.3 s Loop has started over and shows 0.3, while PingPong is on its way back at 1 -
        // 0.3 = 0.7. At 2.3 s PingPong is moving forward again, at 0.3.
        Assert.Equal(expected, sprite.Alpha, 3);
    }

    [Fact]
    public void Tween_WaitsForItsDelay_ThenRunsTheWholeDuration()
    {
        // The delay adds to the duration: nothing moves up to 0.5 s, halfway is reached at 1.0 s
        // and the end at 1.5 s.
        var (host, tween, sprite) = MakeAlphaTween(TweenStyle.Once, delay: 0.5f);
        host.Step(5, 0.1f);
        Assert.Equal(0f, sprite.Alpha, 3);
        host.Step(5, 0.1f);
        Assert.Equal(0.5f, sprite.Alpha, 3);
        host.Step(5, 0.1f);
        Assert.Equal(1f, sprite.Alpha, 3);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Finished_RaisedOnceAtTheEnd_AndAgainAfterARestart()
    {
        var (host, tween, sprite) = MakeAlphaTween(TweenStyle.Once);
        var log = new List<string>();
        // Records the state at the moment of the call: the tween must already have stopped and the
        // final alpha been applied when handlers run.
        tween.Finished += () => log.Add($"finished playing={tween.IsPlaying} alpha={sprite.Alpha:0.00}");
        tween.AddOneShotFinished(() => log.Add("one-shot"));

        host.Step(9, 0.1f);
        Assert.Empty(log);
        Assert.True(tween.IsPlaying);
        // Runs to 1.4 s, past the end, to show that the extra frames do not raise the event again.
        host.Step(5, 0.1f);
        Assert.Equal(["finished playing=False alpha=1.00", "one-shot"], log);

        tween.ResetToBeginning();
        // The reset writes the start value at once, with no frame in between.
        Assert.Equal(0f, sprite.Alpha);
        tween.PlayForward();
        host.Step(12, 0.1f);
        // The second run raises Finished again, but the one-shot handler was used up by the first.
        Assert.Equal(["finished playing=False alpha=1.00", "one-shot", "finished playing=False alpha=1.00"], log);
    }

    [Fact]
    public void PlayReverse_ReturnsToFrom_FromWhereItIs()
    {
        var (host, tween, sprite) = MakeAlphaTween(TweenStyle.Once);
        host.Step(6, 0.1f);
        // Reversing continues from 0.6 rather than jumping to the end, so three frames later alpha
        // is 0.3.
        tween.PlayReverse();
        host.Step(3, 0.1f);
        Assert.Equal(0.3f, sprite.Alpha, 3);
        bool finished = false;
        tween.Finished += () => finished = true;
        // Four frames would reach -0.1; the tween must stop at 0 and raise Finished at this end
        // too.
        host.Step(4, 0.1f);
        Assert.Equal(0f, sprite.Alpha, 3);
        Assert.True(finished);
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0f)]
    public void Tween_MovesWhilePaused_OnlyInRealTime(bool ignoreTimeScale, float expected)
    {
        var (host, tween, sprite) = MakeAlphaTween(TweenStyle.Once);
        tween.IgnoreTimeScale = ignoreTimeScale;
        // Scaled time stands still from here on, so only a tween that ignores the scale can reach
        // 0.5 in five frames.
        host.World.Time.TimeScale = 0f;
        host.Step(5, 0.1f);
        Assert.Equal(expected, sprite.Alpha, 3);
    }

    [Fact]
    public void Tween_AppliesItsCurve_ToTheBlend()
    {
        var (host, tween, sprite) = MakeAlphaTween(TweenStyle.Once);
        tween.AnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        host.Step(25, 0.01f);
        // Smoothstep at a quarter: 3t^2 - 2t^3.
        Assert.Equal(0.15625f, sprite.Alpha, 3);
    }

    [Fact]
    public void Disabling_StopsTheTween_WhereItIs()
    {
        var (host, tween, sprite) = MakeAlphaTween(TweenStyle.Loop);
        host.Step(4, 0.1f);
        tween.Enabled = false;
        host.Step(4, 0.1f);
        // A loop that kept running would show 0.8 by now.
        Assert.Equal(0.4f, sprite.Alpha, 3);
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().PlayingCount);
    }

    [Fact]
    public void CodeHelpers_ReachTheirTargets_InTheDefaultDuration()
    {
        var host = new HeadlessHost();
        var obj = host.World.Spawn(new SceneObject("Panel"));
        var sprite = obj.AddComponent<UISprite>();
        // Start values must differ from the targets below, or the final checks would pass without
        // any movement.
        sprite.fillAmount = 0f;
        sprite.Color = Color.White;

        var moves = new UITweener[]
        {
            Tween.Position(obj, new Vector3(10, 20, 0)),
            Tween.Scale(obj, new Vector3(2, 2, 2)),
            Tween.Color(obj, Color.Red),
            Tween.Fill(obj, 0.35f),
        };
        // The tweeners must still play at 0.2 s and be done at 0.4 s, which brackets the default
        // duration.
        host.Step(2, 0.1f);
        Assert.All(moves, m => Assert.True(m.IsPlaying));
        host.Step(2, 0.1f);

        Assert.All(moves, m => Assert.False(m.IsPlaying));
        Assert.Equal(new Vector3(10, 20, 0), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
        Assert.Equal(Color.Red, sprite.Color);
        Assert.Equal(0.35f, sprite.fillAmount, 4);
    }
}

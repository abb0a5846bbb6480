/*
 * Checks the emojis and effects shown over the runner: when a request is honoured, where the copy
 * stands, and how it returns to the pool. Each test boots a CargoRun, shows something through the
 * Runner and steps the host, since cool-downs and play times advance only with frames. Reuse is
 * proved by reading the pool's Made count before a show and finding it unchanged after, or by
 * meeting the same object again.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Player;

public class RunnerEffectTests
{
    [Fact]
    public void Emoji_RequestsWithinTheCoolDownShowOne_AndOneAfterItShowsAgain()
    {
        using var run = CargoRun.Boot();
        var emojis = EffectManager.Instance!.Emojis;

        run.Runner.ShowEmoji(emojis[0]);          // t = 0
        // The cool-down as configured must last longer than this 1 s and end before 3.5 s, as the
        // third request shows.
        run.Host.RunSeconds(1);
        run.Runner.ShowEmoji(emojis[1]);          // t = 1: cooling down
        Assert.Equal(new[] { "emoji0 (copy)" }, run.EmojiShown());
        run.Host.RunSeconds(2.5);
        run.Runner.ShowEmoji(emojis[2]);          // t = 3.5

        Assert.Equal(new[] { "emoji0 (copy)", "emoji2 (copy)" }, run.EmojiShown());
    }

    [Fact]
    public void Emoji_CoolDownEndsExactlyAfterEmojiTime()
    {
        using var run = CargoRun.Boot();
        // At 60 frames a second, 0.5 s is 30 frames: after 29 the runner must still refuse, and
        // the 30th must free her.
        run.Runner.EmojiCooldown = 0.5f;
        run.Runner.ShowEmoji(EffectManager.Instance!.Emojis[0]);

        run.Host.Step(29);
        Assert.False(run.Runner.CanShowEmoji);
        run.Host.Step();
        Assert.True(run.Runner.CanShowEmoji);
    }

    [Fact]
    public void Effects_AreNeverHeldBackByTheEmojiCoolDown()
    {
        using var run = CargoRun.Boot();
        var loss = EffectManager.Instance!.LossEffect!;
        run.Runner.ShowEmoji(EffectManager.Instance.Emojis[0]);

        run.Runner.ShowEffect(loss);
        run.Host.RunSeconds(1);
        // One second after an emoji a second emoji would be refused, so this repeat shows that
        // effects ignore that timer.
        run.Runner.ShowEffect(loss);

        Assert.Equal(2, run.EffectsShown("loss"));
    }

    // The first of each kind is a copy made ahead with her: it must show as a new copy would,
    // and go back to the pool once played.
    [Fact]
    public void EmojiAndEffect_StandOverHer_EmojiHigherAndSmaller()
    {
        using var run = CargoRun.Boot();
        run.Host.Step();
        // The position is read after the step, because the expected heights are offsets from where
        // she stands when the copies are shown.
        var at = run.RunnerObject.Position;
        var pool = EffectManager.Instance!.Pool;
        // Made is read after the boot, so copies prepared ahead are already counted; any new copy
        // would raise it.
        int made = pool.Made;

        run.Runner.ShowEmoji(EffectManager.Instance!.Emojis[4]);
        run.Runner.ShowEffect(EffectManager.Instance.LossEffect);
        Assert.Equal(made, pool.Made);

        var emoji = run.Run.effects.Single(e => e.Name == "emoji4 (copy)");
        var effect = run.Run.effects.Single(e => e.Name == "loss (copy)");
        // Being her children, the copies move along with her while they play.
        Assert.Same(run.RunnerObject, emoji.Parent);
        Assert.Same(run.RunnerObject, effect.Parent);
        AssertNear(at + new Vector3(0, 2.1f, 0), emoji.Position);
        AssertNear(at + new Vector3(0, 1, 0), effect.Position);
        Assert.Equal(new Vector3(0.6f), emoji.LocalScale);
        Assert.Equal(Vector3.One, effect.LocalScale);
        Assert.True(emoji.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(effect.GetComponent<ParticleSystem>()!.IsPlaying);

        run.Host.RunSeconds(3);
        // Going inactive is not enough: the copy must also leave her, or it would still hang under
        // her while it waits in the pool.
        Assert.False(effect.ActiveInHierarchy);
        Assert.NotSame(run.RunnerObject, effect.Parent);
    }

    [Fact]
    public void Effect_FromALoopingTemplate_PlaysOnceAndLeavesTheScene_ThenTheNextShowReusesIt()
    {
        using var run = CargoRun.Boot();
        var looping = TestScenes.Effect("sparkle");
        // A looping system would never finish by itself, so the shown copy has to play once
        // without the template's own setting being changed.
        looping.GetComponent<ParticleSystem>()!.Loop = true;
        var pool = EffectManager.Instance!.Pool;

        run.Runner.ShowEffect(looping);
        var shown = run.Run.effects.Single(e => e.Name == "sparkle (copy)");
        // Made is read after the first show, which may have had to create the sparkle copy; only
        // the second show must create nothing.
        int made = pool.Made;
        run.Host.RunSeconds(1);

        Assert.False(shown.ActiveInHierarchy);
        Assert.NotSame(run.RunnerObject, shown.Parent);
        Assert.Equal(0, shown.GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.True(looping.GetComponent<ParticleSystem>()!.Loop); // the template is left as authored

        // Shown again from elsewhere: the same copy, at the template's pose under its new parent.
        run.RunnerObject.Position += new Vector3(0, 0, 3);
        run.Runner.ShowEffect(looping);
        // The latest show is the last entry of the list, so this checks that the new request was
        // served by the old object.
        Assert.Same(shown, run.Run.effects[^1]);
        Assert.Equal(made, pool.Made);
        Assert.True(shown.ActiveInHierarchy);
        Assert.Same(run.RunnerObject, shown.Parent);
        // She has moved 3 along Z since the first show, so a copy that kept its old world position
        // would fail here.
        AssertNear(run.RunnerObject.Position + new Vector3(0, 1, 0), shown.Position);
        Assert.Equal(Vector3.One, shown.LocalScale);
        Assert.True(shown.GetComponent<ParticleSystem>()!.IsPlaying);
        run.Host.RunSeconds(1);
        Assert.False(shown.ActiveInHierarchy);
    }

    [Fact]
    public void TheNextLevel_TakesBackTheShownEffects_AndReusesThem()
    {
        using var run = CargoRun.Boot();
        var pool = EffectManager.Instance!.Pool;
        run.Runner.ShowEmoji(EffectManager.Instance.Emojis[4]);
        var emoji = run.Run.effects.Single(e => e.Name == "emoji4 (copy)");
        int made = pool.Made;

        // No frame has passed since the emoji was shown, so the level change catches it still
        // playing.
        run.Run.EnterLevel();

        // Alive but inactive means handed back, not destroyed; a destroyed copy could not be
        // reused below.
        Assert.True(emoji.IsAlive());
        Assert.False(emoji.ActiveInHierarchy);
        // No time is stepped between the two shows, so the first one's cool-down must not carry
        // over into the new level.
        run.Runner.ShowEmoji(EffectManager.Instance.Emojis[4]);
        Assert.Same(emoji, run.Run.effects.Single(e => e.Name == "emoji4 (copy)"));
        Assert.Equal(made, pool.Made);
        Assert.Equal(new Vector3(0.6f), emoji.LocalScale);
        Assert.Same(run.RunnerObject, emoji.Parent);
    }

    /// <summary>
    /// The 0.0001 tolerance absorbs float rounding from adding offsets and resolving parent
    /// transforms.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
}

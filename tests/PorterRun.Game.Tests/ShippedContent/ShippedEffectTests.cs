/*
 * Loads the shipped effect templates from the shared content library and checks their sprites,
 * live particle counts and end of life. The mood test inspects the template itself, while the
 * other two instantiate a copy, play it and advance a headless host frame by frame. Both of those
 * count particles first, so that a later disappearance means something was there to begin with.
 */
using PorterRun.Engine;

namespace PorterRun.Game.Tests.ShippedContent;

/// <summary>The shipped effect templates show what the game asks of them, and go when done.</summary>
public class ShippedEffectTests
{
    // Losses pick entries 0-1, pick-ups 3-7.
    public static TheoryData<int, string> EmojiMoods => new()
    {
        { 0, "sad" }, { 1, "sad" }, { 2, "neutral" },
        { 3, "happy" }, { 4, "happy" }, { 5, "happy" }, { 6, "happy" }, { 7, "happy" },
    };

    public static TheoryData<string> OneShots => new()
    {
        "Effects/emoji_0", "Effects/emoji_1", "Effects/emoji_2", "Effects/emoji_3", "Effects/emoji_4",
        "Effects/emoji_5", "Effects/emoji_6", "Effects/emoji_7", "Effects/pickup", "Effects/deliver", "Effects/loss",
    };

    private static SceneObject Template(string path) =>
        ShippedRun.Library.Load<SceneObject>(path) ?? throw new Xunit.Sdk.XunitException(path + " did not load");

    /// <summary>
    /// Sums over the particle systems found, so one busy system is enough for a non-zero result.
    /// </summary>
    private static int Particles(SceneObject effect) =>
        effect.GetComponentsInChildren<ParticleSystem>().Sum(ps => ps.ParticleCount);

    [Theory]
    [MemberData(nameof(EmojiMoods))]
    public void Emoji_ShowsAFaceOfItsMood(int index, string mood)
    {
        var effect = Template("Effects/emoji_" + index);
        // Inactive systems are searched too, and those without a sprite are dropped, so the single
        // face asserted next tolerates plain particle systems beside it.
        var faces = effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Where(ps => ps.Sprite is not null).ToList();
        var face = Assert.Single(faces);
        Assert.StartsWith("emoji_" + mood, Path.GetFileName(face.Sprite!.Texture!.FilePath));
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotEffect_ShowsAndThenRemovesItself(string path)
    {
        using var host = new HeadlessHost();
        // As the runner shows an effect: instantiate, play, and let it remove itself.
        var effect = SceneObject.Instantiate(Template(path));
        effect.GetComponent<ParticleSystem>()!.Play();
        effect.AddComponent<ParticleAutoDestroyed>();
        host.RunSeconds(0.1);
        Assert.True(Particles(effect) > 0, path + " shows nothing");
        // 180 frames make the 3 s in the message at 60 frames a second, counted after the 0.1 s
        // already run.
        Assert.True(host.RunUntil(() => !effect.IsAlive(), maxFrames: 180), path + " is still there after 3 s");
    }

    [Fact]
    public void GroundGlow_GlowsWhileTheBagLiesAndStopsWhenHidden()
    {
        using var host = new HeadlessHost();
        var glow = SceneObject.Instantiate(Template("Effects/ground_glow"));
        glow.GetComponent<ParticleSystem>()!.Play();
        // Five seconds is long enough that a short burst would have died out and failed the next
        // check.
        host.RunSeconds(5);
        Assert.True(Particles(glow) > 0);
        glow.SetActive(false);
        host.Step();
        Assert.Equal(0, Particles(glow));
    }
}

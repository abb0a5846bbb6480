using System.Globalization;

namespace PorterRun.Game.Hud;

// The result screen's stars and records: the run is counted in the level's record, its stars
// pop in one by one with a rising chime, the new ones say so, the missing ones say what they
// ask for, and a record that falls says "New best!".
public partial class LevelScreen
{
    public const string NewBestLine = "New best!";
    private const float StarSize = 130f, StarGap = 170f, StarsY = 560f, AskStep = 40f;
    // Between the sum (or the tip) and the buttons' focus ring, clear of both.
    private const float AsksYCompleted = -192f, AsksYFailed = -136f;
    private static readonly Color StarEarned = new(1f, 0.84f, 0.25f, 1f);
    private static readonly Color StarMissing = new(0.42f, 0.47f, 0.58f, 1f);

    /// <summary>The record this run made; default before the result screen.</summary>
    [NotCopied] public RunRecord LastRecord;
    /// <summary>What the level asked of this run.</summary>
    [NotCopied] public LevelAims Aims;
    /// <summary>The stars row and the lines under it (built as the result opens).</summary>
    [NotCopied] public SceneObject? StarsRow;

    private void ShowStars(Runner? runner)
    {
        var data = DataManager.Instance!;
        Aims = LevelAims.Of(LevelRun.Instance!.level);
        bool finished = Passed;
        int stars = Stars.Of(finished, data.BagsAtFinish, data.Multiplier, Aims);
        LastRecord = LevelRecords.RecordRun(data.PlayedTemplate, finished, data.BagsAtFinish, stars, runner?.deathCause ?? DeathCause.Unknown);
        BuildStars();
    }

    private void BuildStars()
    {
        if (ResultPanel is null) return;
        var font = GoldPanel?.GetChildByName("GoldText")?.GetComponent<Text>()?.Font;
        StarsRow = Widgets.Node("Stars", ResultPanel, new Vector2(640, 300), new Vector3(0, StarsY, 0));
        for (int i = 0; i < 3; i++)
        {
            int bit = 1 << i;
            bool earned = (LastRecord.Stars & bit) != 0, isNew = (LastRecord.NewStars & bit) != 0;
            var star = Widgets.Label("Star" + i.ToString(CultureInfo.InvariantCulture), StarsRow, new Vector2(StarSize, StarSize),
                new Vector3((i - 1) * StarGap, 20, 0), "★", StarSize, earned ? StarEarned : StarMissing, font);
            star.LocalScale = earned ? Vector3.Zero : Vector3.One;
            if (isNew)
                Widgets.Label("New", star, new Vector2(StarSize + 40, 50), new Vector3(0, -StarSize / 2 - 27, 0), "new!", 40, StarEarned, font);
            if (earned) PopStar(star, i);
        }

        var asks = Widgets.Node("StarAsks", ResultPanel, new Vector2(960, 2 * AskStep), new Vector3(0, Passed ? AsksYCompleted : AsksYFailed, 0));
        int line = 0;
        // The finish star needs no words on the failed screen, which says why she did not get there.
        for (int i = 1; i < 3; i++)
        {
            int bit = 1 << i;
            if ((LastRecord.Stars & bit) != 0) continue;
            Widgets.Label("Ask" + i.ToString(CultureInfo.InvariantCulture), asks, new Vector2(940, AskStep), new Vector3(0, AskStep / 2 - line * AskStep, 0),
                "★ " + Stars.Ask(bit, Aims), 36, new Color(0.85f, 0.89f, 0.97f, 1f), font);
            line++;
        }
        if (LastRecord.NewBestBags) ShowNewBest(font, 1.7f);
    }

    private void PopStar(SceneObject star, int index)
    {
        float at = 0.6f + 0.35f * index;
        var pop = Tweens.Sequence()
            .AppendInterval(at)
            .AppendCallback(() => GameSounds.Play(GameSounds.Star, 0.9f, GameSounds.StarPitch(index)))
            .Append(Tweens.ScaleTo(star, 1.3f, 0.16f).SetEase(Ease.OutQuad))
            .Append(Tweens.ScaleTo(star, 1f, 0.12f).SetEase(Ease.InQuad));
        Own(pop);
    }

    private SceneObject? _newBest;

    private void ShowNewBest(Font? font, float after)
    {
        if (ResultPanel is null || _newBest.IsAlive()) return;
        // Top left, across from the gold counter: the one free corner of the result screen.
        _newBest = Widgets.Label("NewBest", ResultPanel, new Vector2(440, 80), new Vector3(-290, 860, 0), NewBestLine, 64, StarEarned, font);
        _newBest.LocalScale = Vector3.Zero;
        var pop = Tweens.Sequence()
            .AppendInterval(after)
            .AppendCallback(() => GameSounds.Play(GameSounds.NewRecord))
            .Append(Tweens.ScaleTo(_newBest, 1f, 0.25f).SetEase(Ease.OutBack));
        Own(pop);
    }

    /// <summary>The payment taken: the level's best payment and the gold earned.</summary>
    private void RecordPayment(float amount)
    {
        var data = DataManager.Instance!;
        if (LevelRecords.RecordPayment(data.PlayedTemplate, (int)Math.Min(int.MaxValue, Math.Ceiling(amount))))
            ShowNewBest(GoldPanel?.GetChildByName("GoldText")?.GetComponent<Text>()?.Font, 0f);
        // The replay is over: the next run is the furthest level again.
        data.ReplayLevel = 0;
    }
}

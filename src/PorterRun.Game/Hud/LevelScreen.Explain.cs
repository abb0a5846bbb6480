using System.Globalization;

namespace PorterRun.Game.Hud;

// The result screen says what happened: a completed run shows how its reward adds up, a failed
// one why it ended and how to get past it (the cause says both); both say which keys work. Completed runs get confetti.
public partial class LevelScreen
{
    /// <summary>The lines of a completed run's sum: bags × 100, the gate × 20, the total.</summary>
    public static (string Bags, string Gate, string Total) SumLines(int bags, int mult, float total)
    {
        float perBag = Tuning.GoldPerBag, perGate = Tuning.RankRewards[0];
        string bagWord = bags == 1 ? "bag" : "bags";
        return (
            string.Create(CultureInfo.InvariantCulture, $"{bags} {bagWord} × {perBag:0} = {Amount(bags * perBag)}"),
            mult > 0
                ? string.Create(CultureInfo.InvariantCulture, $"gate ×{mult} × {perGate:0} = {Amount(mult * perGate)}")
                : "no gate passed = 0",
            "Total " + Amount(total));
    }

    public const string CompletedKeys = "← → choose   Enter or Space takes it";
    public const string FailedKeys = "Enter, Space or R: try again";
    public const string CompletedKeysPad = "d-pad choose   A takes it";
    public const string FailedKeysPad = "A: try again";

    /// <summary>The hints name the pad's buttons when it was the device used last.</summary>
    private static bool PadUsedLast => World.Current?.Input.GamepadUsedLast == true;

    private void ExplainResult(Runner? runner)
    {
        HideLive();
        var data = DataManager.Instance!;
        var sum = ResultPanel?.GetChildByName("Sum");
        var why = ResultPanel?.GetChildByName("Why");
        if (Passed)
        {
            var (bags, gate, total) = SumLines(data.BagsAtFinish, data.Multiplier, BaseReward);
            sum?.SetActive(true);
            SetText(sum?.GetChildByName("BagsLine"), bags);
            SetText(sum?.GetChildByName("GateLine"), gate);
            SetText(sum?.GetChildByName("TotalLine"), total);
            SetText(ResultPanel?.GetChildByName("KeyHint"), PadUsedLast ? CompletedKeysPad : CompletedKeys);
            ThrowConfetti();
        }
        else
        {
            var cause = runner?.deathCause ?? DeathCause.Unknown;
            why?.SetActive(true);
            SetText(why?.GetChildByName("Reason"), cause.Reason);
            SetText(why?.GetChildByName("Tip"), cause.Tip);
            SetText(ResultPanel?.GetChildByName("KeyHint"), PadUsedLast ? FailedKeysPad : FailedKeys);
        }
        OpenResultKeys();
    }

    private static readonly Color[] ConfettiColours =
    [
        new(1f, 0.37f, 0.71f, 1f), new(1f, 0.82f, 0.23f, 1f), new(0.27f, 0.84f, 0.94f, 1f), new(0.45f, 0.86f, 0.42f, 1f), new(1f, 1f, 1f, 1f),
    ];

    /// <summary>Paper strips falling over the completed screen, once.</summary>
    private void ThrowConfetti()
    {
        var parent = ResultPanel?.GetChildByName("Confetti");
        if (parent is null) return;
        var sprite = ResManager.Instance?.LoadSprite("ui", "confetti", true);
        // Less motion asked for: a third of the strips, falling slower.
        bool gentle = Comfort.ReduceMotion;
        for (int i = 0, pieces = gentle ? 20 : 60; i < pieces; i++)
        {
            var piece = new SceneObject("confetti");
            piece.SetParent(parent, false);
            var rect = piece.AddComponent<RectTransform>();
            float w = 18 + _fxRandom.Next(14);
            rect.SizeDelta = new Vector2(w, w * (1.3f + (float)_fxRandom.NextDouble()));
            var image = piece.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = ConfettiColours[i % ConfettiColours.Length];
            float x = _fxRandom.Next(-520, 520);
            piece.LocalPosition = new Vector3(x, 1000 + _fxRandom.Next(0, 500), 0);
            float fall = (2.2f + (float)_fxRandom.NextDouble() * 1.6f) * (gentle ? 1.8f : 1f);
            Sequence? drop = null;
            drop = Tweens.Sequence()
                .Append(Tweens.LocalMoveTo(piece, new Vector3(x + _fxRandom.Next(-160, 160), -1000, 0), fall).SetEase(Ease.Linear))
                .AppendCallback(() =>
                {
                    drop?.Kill();
                    piece.Destroy();
                });
            Own(drop);
        }
    }
}

/*
 * Closes a run on screen and pays for it. OnGameOver chooses the completed or the failed layout by
 * whether the runner reached the end, and fills in Passed and BaseReward, which the stars, the
 * sounds and the reward buttons then read. A reward button goes through Reward, which stores the
 * gold at once and enters the level again after a delay; the flying coins only let the counter
 * catch up, through _goldInFlight and ShowGold. The retry button re-enters without paying.
 */
using System.Globalization;

namespace PorterRun.Game.Hud;

// The result screen and the gold reward.
public partial class LevelScreen
{
    /// <summary>
    /// Both the number of coins made and the divisor of each coin's share, so that the shares add
    /// up to the payment.
    /// </summary>
    private const int CoinsPerPayment = 20;

    /// <summary>The part of the stored gold still flying to the counter: the counter shows the
    /// stored total less it, so a purchase made while coins fly is taken off at once.</summary>
    private float _goldInFlight;

    private void OnGameOver(object[] args)
    {
        var data = DataManager.Instance!;
        // Read before LevelId moves on below, so the report at the end names the level just
        // played.
        int played = data.ShownLevel;
        LevelLabel?.SetActive(true);
        Backdrop?.SetActive(true);

        var runner = LevelRun.Instance!.players.Count > 0 ? LevelRun.Instance.players[0].GetComponent<Runner>() : null;
        // With no runner the run counts as failed.
        if (runner is not null && runner.HasReachedEnd)
        {
            // A replay pays as usual but the next new level stays the next one.
            if (!data.IsReplay) data.LevelId = SaveManager.NextLevelId(data.LevelId);
            ShowFlag("ui_complete", 1.5f);
            if (ResultFlag is not null && !Comfort.ReduceMotion)
            {
                // The round ends at 1.5, the scale ShowFlag has just set, so each repeat joins the
                // last without a jump.
                var pulse = Tweens.Sequence()
                    .Append(Tweens.ScaleTo(ResultFlag, 1.7f, 1f).SetEase(Ease.Linear))
                    .Append(Tweens.ScaleTo(ResultFlag, 1.5f, 1f).SetEase(Ease.Linear));
                pulse.SetLoops(-1);
                Own(pulse);
            }
            SingleRewardButton?.SetActive(true);
            // The x3 button is shown with the x1 button, and labelled with what it pays.
            TripleRewardButton?.SetActive(true);
            BaseReward = Tuning.RewardFor(data.BagsAtFinish, data.Multiplier);
            SetText(TripleRewardButton?.GetChildByName("GoldText"), Amount(BaseReward * 3));
            SetText(SingleRewardButton?.GetChildByName("GoldText"), Amount(BaseReward));
            Passed = true;
        }
        else
        {
            ShowFlag("ui_fail", 2f);
            RetryButton?.SetActive(true);
        }

        // Needs the branch above done: ShowStars takes Passed as "finished".
        ExplainResult(runner);
        ShowStars(runner);
        GameSounds.Play(Passed ? GameSounds.ResultComplete : GameSounds.ResultFailed);
        GameSounds.PlayMusic(GameSounds.ResultMusic);

        var fade = ResultPanel?.GetComponent<FadeGroup>();
        if (fade is not null) Tweens.To(() => fade.Alpha, v => fade.Alpha = v, 1f, 0.5f).SetTarget(fade);

        SdkHelper.OnGameFinished(Passed, (int)BaseReward, played.ToString(CultureInfo.InvariantCulture));
    }

    private void ShowFlag(string spriteName, float scale)
    {
        if (ResultFlag is null) return;
        var image = ResultFlag.GetComponent<Image>();
        if (image is not null)
        {
            image.Sprite = ResManager.Instance!.LoadSprite("ui", spriteName, true);
            image.SetNativeSize();
        }
        ResultFlag.LocalScale = new Vector3(scale);
        ResultFlag.SetActive(true);
    }

    /// <summary>A whole amount as plain decimals, no separators.</summary>
    internal static string Amount(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private void OnThreeButton()
    {
        GameSounds.Play(GameSounds.Button);
        Reward(BaseReward * 3);
    }

    private void OnOneButton()
    {
        GameSounds.Play(GameSounds.Button);
        Reward(BaseReward);
    }

    /// <summary>
    /// The buttons are disabled first, so a second press during the wait cannot pay again. A zero
    /// amount flies no coins but is still recorded and still leads on to EnterLevel.
    /// </summary>
    private void Reward(float amount)
    {
        DisableButton(TripleRewardButton);
        DisableButton(SingleRewardButton);
        PlayGoldEffect(amount);
        RecordPayment(amount);
        this.InvokeAfter(1.5f, () => LevelRun.Instance!.EnterLevel());
    }

    /// <summary>
    /// ReplayLevel stays as it is, unlike after a payment, so a failed replay is tried again as a
    /// replay.
    /// </summary>
    private void OnAgainButton()
    {
        GameSounds.Play(GameSounds.Button);
        DisableButton(RetryButton);
        this.InvokeAfter(1f, () => LevelRun.Instance!.EnterLevel());
    }

    private static void DisableButton(SceneObject? node)
    {
        var button = node?.GetComponent<Button>();
        if (button is not null) button.Enabled = false;
    }

    private void PlayGoldEffect(float gold)
    {
        if (gold == 0) return;
        var data = DataManager.Instance!;
        int before = data.Gold;
        // The stored total jumps here while the counter holds still, as _goldInFlight grows by the
        // same sum. With 50 stored and 30 paid, each coin brings 1.5: the counter shows 80 - 30 =
        // 50, then 52 after one coin (28.5 rounds to the even 28), then 53.
        data.Gold = SaveManager.AddGold(data.Gold, gold);
        // What the save added (a total at its ceiling takes less): that is what the coins bring.
        float paid = data.Gold - before;
        _goldInFlight += paid;

        var random = World.Current!.Random;
        var coinSprite = ResManager.Instance!.LoadSprite("ui", "ui_Purple", true);
        var goldImage = GoldPanel?.GetChildByName("GoldImage");
        for (int i = 0; i < CoinsPerPayment; i++)
        {
            var coin = new SceneObject("gold");
            coin.SetParent(Owner, false);
            var rect = coin.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(50, 50);
            rect.AnchorMin = new Vector2(0.5f, 0.5f);
            rect.AnchorMax = new Vector2(0.5f, 0.5f);
            var image = coin.AddComponent<Image>();
            image.Sprite = coinSprite;
            coin.LocalScale = new Vector3(random.Range(0f, 0.1f));
            coin.LocalPosition = new Vector3(random.Range(-80, 80), random.Range(-80, 80), 0);

            var p = coin.Position;
            // Divides the scatter by the coin's Z, with 1 in place of 0 to avoid dividing by zero.
            float w = p.Z == 0 ? 1 : p.Z;
            var scatter = p + new Vector3(random.Range(-5f, 5f) / w, random.Range(-5f, 5f) / w, 0);
            // Without a gold icon the coin returns to where it started, and its share still lands.
            var landing = goldImage?.Position ?? p;
            // Three moves of d and a 0.1 s pause: the first coin lands after 0.7 s, the last after
            // 1.555 s.
            float d = 0.2f + 0.015f * i;

            // Declared ahead of the chain because the landing callback captures it.
            Sequence? flight = null;
            flight = Tweens.Sequence()
                .Append(Tweens.ScaleTo(coin, 1f, d))
                .Append(Tweens.MoveTo(coin, scatter, d))
                .AppendInterval(0.1f)
                .Append(Tweens.MoveTo(coin, landing, d))
                .AppendCallback(() =>
                {
                    flight?.Kill();
                    coin.Destroy();
                    GameSounds.Play(GameSounds.Coin, 0.7f, 1f, 0.15f, 0.03f);
                    // Held at zero, since twenty float subtractions may not cancel exactly.
                    _goldInFlight = Math.Max(0, _goldInFlight - paid / CoinsPerPayment);
                    ShowGold();
                });
            Own(flight);
        }
    }
}

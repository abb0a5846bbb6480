/*
 * Turns the end of a run into a result screen and, on a win, a payout. OnGameOver takes win or
 * loss from the first player's isReachEnd, moves LevelId on after a win and stores the reward in
 * passGold, which the x1 and x3 handlers read later. Reward locks both buttons, and PlayGoldEffect
 * credits the balance at once while 20 coins count the visible total up. Both outcomes lead to a
 * delayed EnterLevel, after a loss with LevelId left as it was.
 */
using System.Globalization;

namespace PorterRun.Game;

// The result screen and the gold reward.
public partial class MainUI
{
    /// <summary>Shared by the 20 coins of one payment.</summary>
    private sealed class Payment
    {
        /// <summary>
        /// The whole amount being paid; each coin adds a twentieth of it, so 300 gold makes a coin
        /// worth 15.
        /// </summary>
        public float gold;
        /// <summary>
        /// The running total shown in GoldText. It starts from the balance before the payment and
        /// is separate from data.Gold, which already holds the new balance while the coins fly.
        /// </summary>
        public int addGold;
    }

    private void OnGameOver(object[] args)
    {
        var data = DataManager.Instance!;
        // Read before a win advances LevelId, so that OnGameFinished reports the level just
        // played.
        int played = data.LevelId;
        LevelText?.SetActive(true);
        bgPanel?.SetActive(true);

        // With no players, or no PlayerCharactor on the first one, runner is null and the run
        // counts as lost.
        var runner = Game.Instance!.players.Count > 0 ? Game.Instance.players[0].GetComponent<PlayerCharactor>() : null;
        if (runner is not null && runner.isReachEnd)
        {
            data.LevelId = SaveManager.NextLevelId(data.LevelId);
            ShowFlag("ui_complete", 1.5f);
            if (flag is not null)
            {
                // ShowFlag has left the flag at 1.5, so growing to 1.7 and shrinking back closes
                // the loop without a jump.
                var pulse = Tweens.Sequence()
                    .Append(Tweens.ScaleTo(flag, 1.7f, 1f).SetEase(Ease.Linear))
                    .Append(Tweens.ScaleTo(flag, 1.5f, 1f).SetEase(Ease.Linear));
                pulse.SetLoops(-1);
                tweenList.Add(pulse);
            }
            oneButton?.SetActive(true);
            // The x3 button is shown with the x1 button, and labelled with what it pays.
            threeButton?.SetActive(true);
            // With extra 2, mult 3 and a first rank reward of 50 this gives 200 + 150 = 350, so
            // the buttons read 350 and 1050.
            passGold = data.extra * 100 + Cfg.Rank_Reward[0] * data.mult;
            SetText(threeButton?.GetChildByName("GoldText"), Amount(passGold * 3));
            SetText(oneButton?.GetChildByName("GoldText"), Amount(passGold));
            isPass = true;
        }
        else
        {
            ShowFlag("ui_fail", 2f);
            againButton?.SetActive(true);
        }

        ExplainResult(runner);
        GameSounds.Play(isPass ? GameSounds.ResultComplete : GameSounds.ResultFailed);
        GameSounds.PlayMusic(GameSounds.ResultMusic);

        var fade = settle?.GetComponent<FadeGroup>();
        if (fade is not null) Tweens.To(() => fade.Alpha, v => fade.Alpha = v, 1f, 0.5f).SetTarget(fade);

        SdkHelper.OnGameFinished(isPass, (int)passGold, played.ToString(CultureInfo.InvariantCulture));
    }

    private void ShowFlag(string spriteName, float scale)
    {
        if (flag is null) return;
        var image = flag.GetComponent<Image>();
        if (image is not null)
        {
            image.Sprite = ResManager.Instance!.LoadSprite("ui", spriteName, true);
            image.SetNativeSize();
        }
        flag.LocalScale = new Vector3(scale);
        flag.SetActive(true);
    }

    /// <summary>A whole amount as plain decimals, no separators.</summary>
    internal static string Amount(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private void OnThreeButton()
    {
        GameSounds.Play(GameSounds.Button);
        Reward(passGold * 3);
    }

    private void OnOneButton()
    {
        GameSounds.Play(GameSounds.Button);
        Reward(passGold);
    }

    /// <summary>
    /// Locks both buttons before paying, so that a result is paid through x1 or x3 but not both. An
    /// amount of 0 shows no coins but still enters the level after the delay.
    /// </summary>
    private void Reward(float amount)
    {
        DisableButton(threeButton);
        DisableButton(oneButton);
        PlayGoldEffect(amount);
        this.Delay(1.5f, () => Game.Instance!.EnterLevel());
    }

    private void OnAgainButton()
    {
        GameSounds.Play(GameSounds.Button);
        DisableButton(againButton);
        this.Delay(1f, () => Game.Instance!.EnterLevel());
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
        var payment = new Payment { gold = gold, addGold = data.Gold };
        // Credited in full before the coins fly, so the balance does not depend on the animation
        // running to its end.
        data.Gold = SaveManager.AddGold(data.Gold, gold);

        var random = World.Current!.Random;
        var coinSprite = ResManager.Instance!.LoadSprite("ui", "ui_Purple", true);
        var goldImage = user?.GetChildByName("GoldImage");
        var goldText = user?.GetChildByName("GoldText");
        for (int i = 0; i < 20; i++)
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
            float w = p.Z == 0 ? 1 : p.Z;
            var scatter = p + new Vector3(random.Range(-5f, 5f) / w, random.Range(-5f, 5f) / w, 0);
            var landing = goldImage?.Position ?? p;
            // Later coins move more slowly, which spreads out the landings: coin 0 takes 3 × 0.2 +
            // 0.1 = 0.7 s, coin 19 with d = 0.485 takes 1.555 s.
            float d = 0.2f + 0.015f * i;

            // Declared ahead of the chain because the callback at its end captures the variable to
            // kill its own sequence.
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
                    payment.addGold = SaveManager.AddGold(payment.addGold, payment.gold / 20f);
                    SetText(goldText, payment.addGold.ToString(CultureInfo.InvariantCulture));
                });
            tweenList.Add(flight);
        }
    }
}

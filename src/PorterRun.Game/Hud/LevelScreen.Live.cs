using System.Globalization;

namespace PorterRun.Game.Hud;

// What the HUD shows while she runs: the progress bar between this level and the next, the bags
// in each hand and the multiplier, the name tag kept above her taller stack, a "+1" at every
// pick-up, a shake and a red flash when a hazard knocks bags off a hand, the steering hint while
// waiting, and confetti when she crosses the finish line.
public partial class LevelScreen
{
    /// <summary>Full width of the progress fill, in canvas units (the groove less its rim).</summary>
    public const float ProgressWidth = 348f;
    /// <summary>The name tag stays below the top bar however tall the stacks grow.</summary>
    private const float TagCeiling = 400f;
    /// <summary>Canvas units between the top of the taller stack (or her head) and the tag.</summary>
    private const float TagGap = 80f;
    /// <summary>Height of a bag in a stack, for the top of a stack (world units).</summary>
    private const float BagHeight = 0.3f;
    /// <summary>Her head above her feet, for the tag when her hands are empty.</summary>
    private const float HeadHeight = 2.0f;

    public const string SteerHint = "drag or ← → to steer   Esc: menu";
    public const string SteerHintWithPad = "stick or d-pad to steer   Start: menu";

    private SceneObject? _progress, _counts, _bagsText, _multText, _popups, _flash, _hint, _hintPad;
    // Resized every frame: found once with the widgets.
    private RectTransform? _progressFill;
    private TrackPath? _path;
    private bool _pathLooked;
    private Runner? _runner;
    private ImpulseSource? _shake;
    private int _bagsShown = -1, _leftShown = -1, _rightShown = -1, _multShown;
    private bool _finishCelebrated;
    private readonly Random _fxRandom = new(7);

    /// <summary>How far along the level she is, 0 … 1, as the bar shows it (it never goes back).</summary>
    public float progress;

    private void FindLiveWidgets()
    {
        var root = Owner;
        _progress = root.GetChildByName("Progress");
        _progressFill = _progress?.GetChildByName("ProgressFill")?.GetComponent<RectTransform>();
        _counts = root.GetChildByName("Counts");
        _bagsText = _counts?.GetChildByName("BagsText");
        _multText = _counts?.GetChildByName("MultText");
        _popups = root.GetChildByName("Popups");
        _flash = root.GetChildByName("Flash");
        _hint = FingerGuide?.GetChildByName("Hint");
        _hintPad = FingerGuide?.GetChildByName("HintPad");
    }

    /// <summary>The live widgets as a run begins (drawn in the frame that enters the level).</summary>
    private void ShowLiveStart()
    {
        int level = DataManager.Instance!.ShownLevel;
        SetText(_progress?.GetChildByName("LevelFrom")?.GetChildByName("Number"), level.ToString(CultureInfo.InvariantCulture));
        SetText(_progress?.GetChildByName("LevelTo")?.GetChildByName("Number"), (level + 1).ToString(CultureInfo.InvariantCulture));
        SetFill(0);
        // The steering hint holds the bottom edge until the first touch.
        _counts?.SetActive(false);
    }

    private void StartLive()
    {
        _shake = Owner.AddComponent<ImpulseSource>();
        _shake.FireOnCollision = false;
        _shake.Amplitude = 0.12f;
        _shake.Duration = 0.25f;
        _shake.Frequency = 22f;
        PrepareFeedback();
    }

    /// <summary>"+1"s and "−N"s shown at once, at most, in a run of quick pick-ups (each shows for 0.7 s).</summary>
    private const int PopupsAtOnce = 8;

    // The "+1"s and the flashes of hand hits are made here, hidden, as the HUD is new at every
    // level: made at the first pick-up or hit they would be garbage in the middle of the run.
    private void PrepareFeedback()
    {
        if (_popups is not null && NameTags is not null)
            for (int i = 0; i < PopupsAtOnce; i++) _idlePopups.Push(new Popup(this, shown: false));
        PrepareLossCues();
    }

    private void StopLive()
    {
        if (_runner is not null)
        {
            _runner.HandHit -= OnHandHit;
            _runner.BagsKnocked -= OnBagsKnocked;
        }
        _runner = null;
    }

    /// <summary>Hidden with the result screen: the run is over.</summary>
    private void HideLive()
    {
        _progress?.SetActive(false);
        _counts?.SetActive(false);
        _popups?.SetActive(false);
    }

    // After the frame's routines and animation: the counts are final and she is posed.
    protected override void OnLateUpdate() => UpdateLive();

    private void UpdateLive()
    {
        if (Owner.World is { } world) ImpulseSource.AllowShakes(world, !Comfort.ReduceMotion);
        var game = LevelRun.Instance;
        if (game is null || game.Phase == RunPhase.Result) return;
        if (_runner is null || !_runner.IsAlive())
        {
            _runner = game.players.Count > 0 ? game.players[0].GetComponent<Runner>() : null;
            if (_runner is null) return;
            _runner.HandHit += OnHandHit;
            _runner.BagsKnocked += OnBagsKnocked;
        }
        if (!_pathLooked)
        {
            _pathLooked = true;
            _path = TrackPath.Of(game.level, game.StartNode);
        }

        if (_path is not null) progress = MathF.Max(progress, _path.Progress(_runner.Owner.Position));
        if (_runner.HasReachedEnd) progress = 1;
        SetFill(progress);

        // Dead or dancing, her hands are emptied in the frame it happens, while the bags still
        // tumble beside her or are about to be paid for: the count keeps what she held.
        bool holding = _runner.State != RunnerState.Dead && !_runner.HasReachedEnd;
        int left = holding ? _runner.LeftStack.Count : Math.Max(0, _leftShown);
        int right = holding ? _runner.RightStack.Count : Math.Max(0, _rightShown);
        // Texts change only with the counts, so a frame without a pick-up makes no garbage.
        if (left != _leftShown || right != _rightShown)
        {
            _leftShown = left;
            _rightShown = right;
            SetText(_bagsText, BagsLine(left, right));
        }
        int mult = DataManager.Instance!.Multiplier;
        if (mult > 0 && mult != _multShown)
        {
            _multShown = mult;
            _multText?.SetActive(true);
            SetText(_multText, MultLine(mult));
        }

        PlaceTag(left, right);
        if (_bagsShown >= 0 && left + right > _bagsShown)
            for (int i = 0; i < Math.Min(3, left + right - _bagsShown); i++) PopUp(i);
        _bagsShown = left + right;

        if (game.Phase == RunPhase.Waiting) ShowHint(PadUsedLast);
        if (_runner.PassedFinish && !_finishCelebrated) CelebrateFinish();
    }

    // A hand holds at most ten bags, so the count lines are few: all are made with the first
    // HUD, and a pick-up then makes no string.
    private static readonly string[] _bagsLines = MakeLines(11 * 11, i => MakeBagsLine(i / 11, i % 11));
    private static readonly string[] _multLines = MakeLines(16, MakeMultLine);

    private static string[] MakeLines(int count, Func<int, string> make)
    {
        var lines = new string[count];
        for (int i = 0; i < count; i++) lines[i] = make(i);
        return lines;
    }

    private static string MakeBagsLine(int left, int right) => string.Create(CultureInfo.InvariantCulture, $"bags {left} | {right}");

    private static string MakeMultLine(int mult) => "×" + mult.ToString(CultureInfo.InvariantCulture);

    private static string BagsLine(int left, int right) =>
        (uint)left > 10 || (uint)right > 10 ? MakeBagsLine(left, right) : _bagsLines[left * 11 + right];

    private static string MultLine(int mult) => (uint)mult >= (uint)_multLines.Length ? MakeMultLine(mult) : _multLines[mult];

    private void SetFill(float f)
    {
        var rect = _progressFill;
        if (rect is not null) rect.SizeDelta = new Vector2(ProgressWidth * Math.Clamp(f, 0f, 1f), rect.SizeDelta.Y);
    }

    /// <summary>The name tag over the taller stack (or her head), so it never covers the bags.</summary>
    private void PlaceTag(int left, int right)
    {
        if (NameTags is null || _runner is null) return;
        var head = _runner.Owner.Position + new Vector3(0, HeadHeight, 0);
        var top = Higher(Higher(head, _runner.LeftStack), _runner.RightStack);
        var camera = LevelRun.Instance?.mainCamera?.GetComponent<Camera>();
        if (!CanvasProjection.TryProject(camera, top, out var at) || !CanvasProjection.TryProject(camera, head, out var over)) return;
        // Centred over her, above whichever is higher on screen.
        NameTags.LocalPosition = new Vector3(over.X, MathF.Min(MathF.Max(at.Y, over.Y) + TagGap, TagCeiling), 0);
    }

    private static Vector3 Higher(Vector3 top, List<SceneObject> stack)
    {
        if (stack.Count == 0 || !stack[^1].IsAlive()) return top;
        var bagTop = stack[^1].Position + new Vector3(0, BagHeight, 0);
        return bagTop.Y > top.Y ? bagTop : top;
    }

    /// <summary>"+1" rising from the name tag and fading.</summary>
    private void PopUp(int n)
    {
        if (_popups is null || NameTags is null) return;
        // A pick-up makes no garbage: a "+1" that has played out waits hidden to be shown again.
        NextPopup().Show(NameTags.LocalPosition + new Vector3(120 + 40 * n, 20 + 30 * n, 0), "plus_one", "+1", PickUpColour);
    }

    private static readonly Color PickUpColour = new(1f, 0.84f, 0.25f, 1f);

    private Popup NextPopup() => _idlePopups.Count > 0 ? _idlePopups.Pop() : new Popup(this, shown: true);

    private readonly Stack<Popup> _idlePopups = new(PopupsAtOnce);

    /// <summary>One "+1" or "−N": its object, its text and the one tween that lifts and fades it.</summary>
    private sealed class Popup
    {
        private const float Rise = 150f, Seconds = 0.7f;
        private readonly LevelScreen _hud;
        private readonly SceneObject _pop;
        private readonly Text _text;
        private readonly Tween _tween;
        private Vector3 _start;

        /// <summary>A pop-up about to be shown, or (not <paramref name="shown"/>) one waiting hidden.</summary>
        public Popup(LevelScreen hud, bool shown)
        {
            _hud = hud;
            _pop = new SceneObject("plus_one");
            _pop.SetParent(hud._popups!, false);
            _pop.AddComponent<RectTransform>().SizeDelta = new Vector2(160, 80);
            _text = _pop.AddComponent<Text>();
            _text.Value = "+1";
            _text.FontSize = 64;
            _text.Outline = true;
            _text.Font = (hud.GoldPanel?.GetChildByName("GoldText")?.GetComponent<Text>())?.Font;
            // Eased once and applied to both: the same curve the move and the fade each had.
            _tween = Tweens.Float(0f, 1f, Seconds, Apply).SetTarget(_pop).OnComplete(Done);
            if (shown) return;
            _tween.Kill();
            _pop.SetActive(false);
        }

        public void Show(Vector3 start, string name, string text, Color colour)
        {
            _start = start;
            _pop.Name = name;
            _pop.LocalPosition = start;
            _text.Value = text;
            _text.Color = colour;
            _pop.SetActive(true);
            _tween.Restart();
        }

        private void Apply(float t)
        {
            _text.Color = _text.Color.WithAlpha(1f + (0f - 1f) * t);
            _pop.LocalPosition = t >= 1f ? _start + new Vector3(0, Rise, 0) : Vector3.Lerp(_start, _start + new Vector3(0, Rise, 0), t);
        }

        private void Done()
        {
            _pop.SetActive(false);
            _hud._idlePopups.Push(this);
        }
    }

    private void ShowHint(bool pad)
    {
        _hintPad?.SetActive(pad);
        SetText(_hint, pad ? SteerHintWithPad : SteerHint);
    }

    private void CelebrateFinish()
    {
        _finishCelebrated = true;
        var template = ResManager.Instance?.LoadAsset<SceneObject>("Effects/confetti", "confetti");
        var finish = _runner?.Owner.Position;
        if (template is null || finish is null) return;
        var burst = EffectManager.Instance!.Pool.Take(template, null, releaseWhenPlayed: false);
        burst.Position = finish.Value + new Vector3(0, 2.5f, 0) + _runner!.Owner.Forward * 3f;
        LevelRun.Instance!.effects.Add(burst);
    }
}

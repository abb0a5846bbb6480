using System.Globalization;

namespace PorterRun.Game.Hud;

// How a loss shows: a "−N" beside the hand that lost the bags (a shape, not only a colour), a
// short camera shake and a red flash over the screen; with less motion asked for, a soft red
// along the edges instead of the flash and no shake; with the number alone asked for, no red.
public partial class LevelScreen
{
    private static readonly Color LossColour = new(1f, 0.62f, 0.58f, 1f);
    /// <summary>Her hands beside her body and at about the height of their lowest bags.</summary>
    private const float HandSide = 0.45f, HandHeight = 1.2f;
    /// <summary>Canvas units from the hand, outwards, to the "−N".</summary>
    private const float LossNumberOffset = 110f;

    // At most ten bags leave one hand: every "−N" is made with the first HUD.
    private static readonly string[] _lossLines = MakeLines(11, n => "−" + n.ToString(CultureInfo.InvariantCulture));

    private FadeGroup? _edgeTint;
    private Tween? _tintFade;
    [NotCopied] private Func<float>? _tintAlpha;
    [NotCopied] private Action<float>? _setTintAlpha;

    // Two flashes: both hands may hit in one step, and a fade still running is left to run.
    private void PrepareLossCues()
    {
        if (_flash?.GetComponent<Image>() is { } image)
            for (int i = 0; i < 2; i++)
            {
                var fade = MakeFlashFade(image);
                fade.Kill();
                _flashFades.Add(fade);
            }
        _edgeTint = Owner.GetChildByName("EdgeTint")?.GetComponent<FadeGroup>();
        if (_edgeTint is not null)
        {
            var tint = _edgeTint;
            _tintFade = Tweens.To(_tintAlpha ??= () => tint.Alpha, _setTintAlpha ??= a => tint.Alpha = a, 0f, 0.6f).SetTarget(tint.Owner);
            _tintFade.Kill();
        }
    }

    private void OnHandHit()
    {
        // Always started, so the world's random draws stay the same; kept still with less motion.
        _shake?.GenerateImpulse();
        if (!Comfort.LossFlash) return;
        if (Comfort.ReduceMotion) TintEdges();
        else Flash();
    }

    private void Flash()
    {
        var image = _flash?.GetComponent<Image>();
        if (image is null) return;
        image.Color = image.Color.WithAlpha(0.32f);
        // A fade that has played out is played again; one still fading is left to run.
        Tween? fade = null;
        foreach (var f in _flashFades)
            if (!f.IsActive) { fade = f; break; }
        _flashImage = image;
        if (fade is null) _flashFades.Add(MakeFlashFade(image));
        else fade.SetTarget(image).Restart();
    }

    private void TintEdges()
    {
        if (_edgeTint is null || _tintFade is null) return;
        _edgeTint.Alpha = 1f;
        _tintFade.Restart();
    }

    private Tween MakeFlashFade(Image image) =>
        Tweens.To(_flashAlpha ??= () => _flashImage!.Color.A, _setFlashAlpha ??= a => _flashImage!.Color = _flashImage.Color.WithAlpha(a), 0f, 0.3f).SetTarget(image);

    [NotCopied] private readonly List<Tween> _flashFades = new();
    private Image? _flashImage;
    [NotCopied] private Func<float>? _flashAlpha;
    [NotCopied] private Action<float>? _setFlashAlpha;

    /// <summary>"−N" beside the hand that lost <paramref name="count"/> bags.</summary>
    private void OnBagsKnocked(bool left, int count)
    {
        if (_popups is null || _runner is null || count <= 0) return;
        var her = _runner.Owner;
        var hand = her.Position + her.Right * (left ? -HandSide : HandSide) + new Vector3(0, HandHeight, 0);
        var camera = LevelRun.Instance?.mainCamera?.GetComponent<Camera>();
        if (!CanvasProjection.TryProject(camera, hand, out var at)) return;
        string text = count < _lossLines.Length ? _lossLines[count] : "−" + count.ToString(CultureInfo.InvariantCulture);
        NextPopup().Show(new Vector3(at.X + (left ? -LossNumberOffset : LossNumberOffset), at.Y, 0), "minus_n", text, LossColour);
    }
}

using System.Reactive;
using System.Reactive.Subjects;

namespace PorterRun.Engine.UI;

/// <summary>
/// A clickable widget. The UI pass (in the touch pass of the frame) delivers this frame's clicks
/// to the topmost button under each click point and to buttons named by scripted clicks; each
/// delivered click is one <see cref="Unit"/> on <see cref="OnClickAsObservable"/>, synchronously,
/// on the frame-loop thread. Clicks are ignored while this component is disabled or its object
/// inactive. When the button is destroyed the stream completes, which ends every subscription.
/// </summary>
public sealed class Button : Component
{
    [NotCopied] private Subject<Unit>? _clicks;
    [NotCopied] private long _lastClickFrame = -1;
    [NotCopied] internal bool _registered;

    /// <summary>The stream of this button's clicks.</summary>
    public IObservable<Unit> OnClickAsObservable() => _clicks ??= new Subject<Unit>();

    /// <summary>Whether a click would be taken now: enabled, on an active object, not destroyed.</summary>
    public bool IsClickable => IsActiveAndEnabled;

    /// <summary>The frame of the last click taken (for press feedback); −1 before any.</summary>
    public long LastClickFrame => _lastClickFrame;

    /// <summary>Clicks the button as the UI pass does. Returns false, and does nothing, when it is
    /// not clickable.</summary>
    public bool Click()
    {
        if (!IsClickable) return false;
        _lastClickFrame = Owner.World?.Clock.FrameCount ?? -1;
        _clicks?.OnNext(Unit.Default);
        return true;
    }

    protected override void OnCreate()
    {
        RectTransform.Require(Owner);
        Owner.World?.GetOrAddSystem(static w => new UiSystem(w)).Register(this);
    }

    protected override void OnDestroyed()
    {
        Owner.World?.GetSystem<UiSystem>()?.Unregister(this);
        var clicks = _clicks;
        _clicks = null;
        clicks?.OnCompleted();
        clicks?.Dispose();
    }
}

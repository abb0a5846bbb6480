namespace PorterRun.Engine;

/// <summary>Base of the physics colliders. A trigger reports contacts without pushing.</summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; OnShapeChanged(); }
    }

    /// <summary>Called when a setting that the physics world mirrors has changed.</summary>
    protected virtual void OnShapeChanged() { }
}

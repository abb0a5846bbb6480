namespace PorterRun.Engine.Animation;

/// <summary>How a layer's pose combines with the layers below it.</summary>
public enum LayerBlending
{
    /// <summary>The layer's pose replaces the pose below, by the layer's weight, on the bones its clip keys.</summary>
    Override,
    /// <summary>The clip's motion relative to its first frame is added to the pose below, scaled by the weight.</summary>
    Additive,
}

namespace PorterRun.Engine;

/// <summary>
/// An engine subsystem (physics, touch, tweens, animation, particles, ...) that the frame loop
/// calls at its own stages. Every method has an empty default; a system overrides its stages.
/// Systems run in the order they were added.
/// </summary>
public interface IWorldSystem : IDisposable
{
    /// <summary>Stage 0: input for this frame has been set on <see cref="World.Input"/>.</summary>
    void FrameStart() { }
    /// <summary>Stage 2, once per physics step, after the components' physics-step handlers:
    /// step the simulation and deliver contact callbacks.</summary>
    void PhysicsStep(float dt) { }
    /// <summary>Stage 3: raise this frame's finger events.</summary>
    void TouchPass() { }
    /// <summary>Stage 4, after the per-frame handlers: tweens and particles advance.</summary>
    void UpdatePass(float dt) { }
    /// <summary>Stage 6: animation controllers pose their skeletons and call the IK handlers.</summary>
    void AnimationPass(float dt) { }
    /// <summary>Stage 7, after the after-update handlers, before deferred destruction.</summary>
    void LateUpdatePass() { }
    /// <summary>Stage 9: the frame is over.</summary>
    void FrameEnd() { }
    void IDisposable.Dispose() { }
}

namespace PorterRun.Game.Player;

/// <summary>Leans the chest toward the heavier hand, in steps up to 30°.</summary>
public class IKController : Component
{
    public Animator? animator;
    public Runner? runner;

    protected override void OnStart()
    {
        animator = GetComponent<Animator>();
        runner = GetComponentInParent<Runner>();
    }

    /// <summary>Chest roll in degrees for a hand difference (left minus right); null keeps the animated pose.</summary>
    public static float? LeanFor(int d)
    {
        int m = Math.Abs(d);
        if (m == 1) return null;
        float a = m switch { 0 => 0, 2 => 10, 3 => 15, 4 => 20, _ => 30 };
        return d < 0 ? -a : a;
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (!animator.IsAlive() || runner is null) return;
        var lean = LeanFor(runner.LeftStack.Count - runner.RightStack.Count);
        if (lean is float a) animator!.SetBoneLocalRotation(HumanBone.Chest, EulerAngles.ToQuaternion(0, 0, a));
    }
}

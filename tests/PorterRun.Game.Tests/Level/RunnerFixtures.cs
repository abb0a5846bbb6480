/*
 * Extends GameRun and Runner with shortcuts for tests that need bags in hand or the runner's pose.
 * GiveBags fills the stacks directly and does not step the host, so the caller must step before
 * checking where the bags sit.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Level;

internal static class RunnerFixtures
{
    /// <summary>Puts bags straight into her hands (as picked up earlier) and lets one upkeep place them.</summary>
    public static List<SceneObject> GiveBags(this GameRun run, int left, int right)
    {
        var template = TestScenes.Bag(Vector3.Zero);
        var made = new List<SceneObject>();
        var c = run.Runner;
        for (int i = 0; i < left + right; i++)
        {
            bool isLeft = i < left;
            var bag = run.World.Instantiate(template);
            var packet = bag.GetComponent<Bag>()!;
            packet.IsPickedUp = true;
            packet.IsSpinning = false;
            bag.GetChildByName("pocket_model")!.GetComponent<BoxCollider>()!.IsTrigger = true;
            bag.GetComponent<BoxCollider>()!.DestroyImmediate();
            var hand = isLeft ? c.LeftStack : c.RightStack;
            // Numbered by the stack's height before the bag is added, so the third left bag is
            // "l_2".
            bag.Name = (isLeft ? "l_" : "r_") + hand.Count;
            hand.Add(bag);
            made.Add(bag);
        }
        return made;
    }

    public static float Roll(SceneObject o)
    {
        // Turns an angle from 0 to 360 into a signed one: 350 becomes −10, and 180 stays 180.
        float z = o.EulerAnglesDegrees.Z;
        return z > 180 ? z - 360 : z;
    }

    public static int State(this Runner c) => c.animator!.GetInteger("state");
}

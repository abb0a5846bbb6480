/*
 * Pins down two engine helpers: InvokeAfter, which runs an action after a span of game time, and
 * GetChildByName, which searches a tree of scene objects. The delay tests step a headless world
 * frame by frame, with 60 steps making one second. The lookup tests build detached trees from a
 * short text form and compare the path of the node found.
 */
using PorterRun.Engine;
using PorterRun.Game;

namespace PorterRun.Game.Tests.Common;

public class DelayTests
{
    private sealed class Host : Component;

    [Fact]
    public void Delay_RunsOnceAfterTheWaitInGameTime()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Host>();
        host.Step();
        int runs = 0;
        owner.InvokeAfter(1f, () => runs++);
        // One second is 60 steps: nothing may run after 59, and the next step must fire it. The
        // 120 steps that follow would expose a repeat.
        host.Step(59);
        Assert.Equal(0, runs);
        host.Step();
        Assert.Equal(1, runs);
        host.Step(120);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Delay_WhileTimeScaleIsZero_WaitsUntilGameTimeHasPassed()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Host>();
        host.Step();
        host.World.Clock.TimeScale = 0;
        bool ran = false;
        owner.InvokeAfter(0.5f, () => ran = true);
        // 300 steps are five seconds of frames but no game time at scale 0. At scale 1 the 0.5 s
        // wait then takes 30 steps.
        host.Step(300);
        Assert.False(ran);
        host.World.Clock.TimeScale = 1;
        host.Step(30);
        Assert.True(ran);
    }

    [Fact]
    public void Delay_OwnerDestroyedHalfwayOrDeactivated_NeverRuns()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Host>();
        var b = new SceneObject("b").AddComponent<Host>();
        host.Step();
        bool ranA = false, ranB = false;
        a.InvokeAfter(1f, () => ranA = true);
        b.InvokeAfter(1f, () => ranB = true);
        host.Step(30);
        a.Owner.Destroy();
        b.Owner.SetActive(false);
        host.Step(60);
        // Reactivating must not resume the wait: only 30 steps were left when b was switched off,
        // and 60 more now pass without a run.
        b.Owner.SetActive(true);
        host.Step(60);
        Assert.False(ranA);
        Assert.False(ranB);
    }
}

public class GetChildByNameTests
{
    private static SceneObject Tree(string shape)
    {
        // "root(A(B(X)),C(X))" style: names with nested children in parentheses.
        int pos = 0;
        return Parse(shape, ref pos);
    }

    /// <summary>
    /// Reads one node at pos and leaves pos just after it, so the caller sees a comma or a closing
    /// parenthesis. The shape must have balanced parentheses and names of letters and digits only,
    /// without spaces.
    /// </summary>
    private static SceneObject Parse(string s, ref int pos)
    {
        int start = pos;
        while (pos < s.Length && char.IsLetterOrDigit(s[pos])) pos++;
        var node = SceneObject.CreateDetached(s[start..pos]);
        if (pos < s.Length && s[pos] == '(')
        {
            pos++;
            while (s[pos] != ')')
            {
                Parse(s, ref pos).SetParent(node, false);
                if (s[pos] == ',') pos++;
            }
            pos++;
        }
        return node;
    }

    private static string PathOf(SceneObject? o) => o?.Path ?? "none";

    /// <summary>
    /// The first two rows fix the order together: a breadth-first search would return root/C/X in
    /// the first, and a plain depth-first one root/A/B/X in the second.
    /// </summary>
    [Theory]
    [InlineData("root(A(B(X)),C(X))", "X", "root/A/B/X")]   // the first child's subtree comes first
    [InlineData("root(A(B(X),X))", "X", "root/A/X")]       // a node's own children before descending
    [InlineData("root(A)", "root", "none")]                // the root's own name is not compared
    [InlineData("root", "X", "none")]                      // no children
    public void GetChildByName_FindsInDocumentedOrder(string tree, string name, string expected)
    {
        var root = Tree(tree);
        Assert.Equal(expected, PathOf(root.GetChildByName(name)));
    }

    [Fact]
    public void GetChildByName_OfTwoSiblingsOfOneName_TheEarlierWins()
    {
        var root = Tree("root(X,X)");
        Assert.Same(root.GetChild(0), root.GetChildByName("X"));
    }

    [Fact]
    public void GetChildByName_FindsInactiveNodes()
    {
        var root = Tree("root(A(Hidden))");
        // Switching off the parent A makes Hidden inactive through its ancestor.
        root.GetChild(0).SetActive(false);
        Assert.Equal("root/A/Hidden", PathOf(root.GetChildByName("Hidden")));
    }
}

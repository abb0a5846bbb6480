using PorterRun.Engine;

namespace PorterRun.Game.Common;

public static class TransformExtensions
{
    /// <summary>The first node named <paramref name="name"/> below <paramref name="root"/>: each
    /// node's own children are compared before descending, depth first in child order. The root's
    /// own name is not compared; inactive nodes count. No cache.</summary>
    public static SceneObject? GetChildByName(this SceneObject root, string name)
    {
        int count = root.ChildCount;
        for (int i = 0; i < count; i++)
        {
            var child = root.GetChild(i);
            if (child.Name == name) return child;
        }
        for (int i = 0; i < count; i++)
        {
            var found = root.GetChild(i).GetChildByName(name);
            if (found is not null) return found;
        }
        return null;
    }
}

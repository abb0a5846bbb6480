namespace PorterRun.Engine.Animation;

/// <summary>A test of one parameter against a threshold. Integer parameters compare as integers
/// (the threshold truncated); float parameters support only <see cref="ConditionMode.Greater"/>
/// and <see cref="ConditionMode.Less"/>.</summary>
public sealed class AnimatorCondition
{
    public string Parameter = "";
    public ConditionMode Mode;
    public float Threshold;

    public static AnimatorCondition IntEquals(string parameter, int value) => new() { Parameter = parameter, Mode = ConditionMode.Equals, Threshold = value };
    public static AnimatorCondition IntNotEquals(string parameter, int value) => new() { Parameter = parameter, Mode = ConditionMode.NotEquals, Threshold = value };
    public static AnimatorCondition Greater(string parameter, float value) => new() { Parameter = parameter, Mode = ConditionMode.Greater, Threshold = value };
    public static AnimatorCondition Less(string parameter, float value) => new() { Parameter = parameter, Mode = ConditionMode.Less, Threshold = value };

    public override string ToString() => $"{Parameter} {Mode} {Threshold}";
}

/*
 * Names the comparisons a transition condition can make against its threshold.
 */
namespace PorterRun.Engine.Animation;

public enum ConditionMode { Equals, NotEquals, Greater, Less }

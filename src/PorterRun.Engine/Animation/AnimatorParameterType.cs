/*
 * Names the parameter kinds; the runtime truncates Int values to whole numbers.
 */
namespace PorterRun.Engine.Animation;

public enum AnimatorParameterType { Int, Float }

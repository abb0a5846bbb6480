/*
 * Horizontal placement of a text line within its rectangle, centred by default.
 */
namespace PorterRun.Engine.UI;

public enum TextAlign { Left, Center, Right }

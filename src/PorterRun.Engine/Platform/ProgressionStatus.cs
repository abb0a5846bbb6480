namespace PorterRun.Engine.Platform;

/// <summary>The stage of a progression (a level run) reported to analytics.</summary>
public enum ProgressionStatus { Start, Complete, Fail }

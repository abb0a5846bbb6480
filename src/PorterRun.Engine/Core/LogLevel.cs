/*
 * Marks each log entry's severity, which LogCapture.Messages matches exactly, not as a minimum.
 */
namespace PorterRun.Engine;

public enum LogLevel { Info, Warning, Error }

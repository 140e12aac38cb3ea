/*
 * Ranks log lines by severity; sinks and captures filter with >=, so members must stay in
 * ascending order.
 */
namespace Skyhook.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

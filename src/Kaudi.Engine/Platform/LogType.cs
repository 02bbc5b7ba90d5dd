/*
 * Kind that AppLog passes to its listeners beside each message.
 */
namespace Kaudi.Engine.Platform;

public enum LogType
{
    Log,
    Warning,
    Error,
    Exception,
}

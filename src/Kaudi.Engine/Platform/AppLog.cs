namespace Kaudi.Engine.Platform;

/// <summary>The app's log; listeners get every message with its stack trace and kind.</summary>
public sealed class AppLog
{
    public event Action<string, string, LogType>? MessageLogged;

    public void Write(string message, string stackTrace, LogType type) => MessageLogged?.Invoke(message, stackTrace, type);

    public void Info(string message) => Write(message, "", LogType.Log);

    public void Error(string message) => Write(message, Environment.StackTrace, LogType.Error);

    public void Exception(Exception exception) => Write(exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "", LogType.Exception);
}

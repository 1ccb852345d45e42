namespace Nosh.App.CommandLine;

/// <summary>Something the user gave us is wrong; the message is the one line shown on stderr.</summary>
internal sealed class UsageException(string message) : Exception(message);

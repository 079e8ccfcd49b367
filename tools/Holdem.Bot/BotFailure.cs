namespace Holdem.Bot;

/// <summary>Why a bot stopped before its table ended; the message is what the bot prints.</summary>
internal sealed class BotFailure(string message) : Exception(message);

namespace Velmora.Balance;

/// <summary>The game would not start on these folders; the message is the game's own.</summary>
public sealed class GameStartException(string message) : Exception(message);

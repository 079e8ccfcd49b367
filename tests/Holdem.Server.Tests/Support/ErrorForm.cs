namespace Holdem.Server.Tests.Support;

/// <summary>The error forms of the server's areas: plain text (backend), the lobby and relay JSON errors, problem documents.</summary>
public enum ErrorForm { Text, Lobby, Relay, Problem }

using System.Globalization;
using Holdem.Contracts;
using Holdem.Game.Multiplayer;
using Holdem.Platform;

namespace Holdem.Bot;

internal sealed partial class Bot
{
    /// <summary>The stake paid and not yet attached to a lobby; it goes back to the player if the bot never gets in.</summary>
    private int? stakeOpen;

    private readonly HashSet<string> refusedLobbies = new();

    /// <summary>The lobby this bot is in, once it got in.</summary>
    private string? lobbyId;

    /// <summary>Whether this bot created (and so hosts) its lobby.</summary>
    private bool hosting;

    /// <summary>What the bot will pay for: the lobby it creates, or the one it joins with its stake.</summary>
    private async Task<LobbyChoice> ChooseLobbyAsync()
    {
        if (creator == null && options.Create is { } name) return new LobbyChoice(name, options.Stake!.Value, Create: true);
        if (creator != null)
        {
            await Until(() => creator.CreatedJoinCode != null || creator.Done, options.Timeout, $"{creator.Name}'s lobby");
            if (creator.CreatedJoinCode is not { } created) throw new BotFailure($"{creator.Name} made no lobby to join");
            return await PeekAsync(created);
        }
        if (options.JoinCode is { } code) return await PeekAsync(code);
        return await FindListedLobbyAsync(options.Stake);
    }

    /// <summary>Reads a lobby's name and stake by its code before paying, through the session manager; nothing is joined yet.</summary>
    private async Task<LobbyChoice> PeekAsync(string code)
    {
        var lobby = await Answer(Session.PeekLobbyByCode(code), "the lobby behind the code");
        if (lobby == null) throw new BotFailure($"no lobby has the join code {code}: {LastLogged(MultiplayerManager.JoinFailedLogText) ?? "refused"}");
        return new LobbyChoice(lobby.Name, CheckedStake(lobby.Name, lobby.Stake, lobby.StakeAmount), Code: code.Trim());
    }

    /// <summary>Waits for a public lobby of that name with a free place (and the stake, when one is asked) to show in the list the session manager keeps.</summary>
    private async Task<LobbyChoice> FindListedLobbyAsync(int? stake)
    {
        var name = options.JoinName!;
        Say($"looking for the public lobby \"{name}\"");
        LobbyResponse? found = null;
        await Until(() =>
        {
            found = Session.lastLobbyList.FirstOrDefault(l => l.Name == name && l.AvailableSlots > 0 && !refusedLobbies.Contains(l.Id)
                && (stake == null || MultiplayerManager.StakeOf(l) == stake));
            return found != null;
        }, options.Timeout, $"a public lobby named \"{name}\" with a free place");
        return new LobbyChoice(found!.Name, CheckedStake(found.Name, MultiplayerManager.StakeOf(found), found.Data?.GetValueOrDefault(MultiplayerManager.STAKE_IN)?.Value), LobbyId: found.Id);
    }

    private int CheckedStake(string lobbyName, int? stake, string? text)
    {
        if (stake is not { } value) throw new BotFailure($"the lobby \"{lobbyName}\" shows no stake in whole UGX ({(string.IsNullOrEmpty(text) ? "none" : text)})");
        if (options.Stake is { } wanted && wanted != value)
            throw new BotFailure($"the lobby \"{lobbyName}\" is played for {value}, not the {wanted} asked");
        return value;
    }

    /// <summary>Creates or joins the lobby the stake was paid for; a public lobby that filled up meanwhile is swapped for another of the same name and stake.</summary>
    private async Task EnterLobbyAsync(LobbyChoice lobby)
    {
        var session = Session;
        var feedback = Screens.lobbyFeedback!;
        while (true)
        {
            feedback.text = "";
            if (lobby.Create)
                await Answer(Wrap(session.CreateLobby(lobby.Name, session.maxPlayers, !options.Public, lobby.Stake.ToString(CultureInfo.InvariantCulture))), "the new lobby");
            else if (lobby.Code != null)
                await Answer(Wrap(session.JoinLobbyByCode(lobby.Code)), "the join");
            else
                await Answer(Wrap(session.JoinLobbyById(lobby.LobbyId!)), "the join");
            if (session.joinedLobby is { } joined)
            {
                stakeOpen = null;
                lobbyId = joined.Id;
                hosting = lobby.Create;
                if (lobby.Create)
                {
                    CreatedJoinCode = joined.LobbyCode;
                    output.WriteLine($"{Name} created the {(options.Public ? "public" : "private")} lobby \"{joined.Name}\", join code {joined.LobbyCode}");
                }
                Say($"in the lobby \"{joined.Name}\" ({joined.Players.Count}/{joined.MaxPlayers})");
                return;
            }
            var why = LastLogged(lobby.Create ? MultiplayerManager.CreateFailedText : MultiplayerManager.JoinFailedLogText) ?? feedback.text;
            if (lobby.LobbyId == null) throw new BotFailure(why.Length > 0 ? why : "the lobby could not be entered");
            Say($"could not join: {why}; looking for another");
            refusedLobbies.Add(lobby.LobbyId);
            lobby = await FindListedLobbyAsync(lobby.Stake);
        }
    }

    /// <summary>
    /// The lobby until its game starts. The host waits for four players and starts the game (again,
    /// should a start fail); a member waits for the host's start, which its session manager's poll
    /// picks up and follows into the table.
    /// </summary>
    private async Task WaitForStartAsync()
    {
        int shown = 0;
        bool host = Session.IsLobbyHost();
        int starts = 0;
        await Until(() =>
        {
            if (AtTable) return true;
            // A failed table start takes the device back to a fresh "Lobby" scene, whose session manager is in no lobby.
            var session = Session;
            if (session.joinedLobby is not { } lobby)
                throw new BotFailure("the lobby ended before its game started (closed by its host, or this player was removed)");
            if (lobby.Players.Count != shown)
            {
                shown = lobby.Players.Count;
                Say($"{shown}/{lobby.MaxPlayers} players in the lobby");
            }
            if (host && shown >= Multiplayer_UI.PlayersToStart && !session.isStartingGame)
            {
                if (++starts > 3) throw new BotFailure("the game could not be started: " + (LastLogged("Failed to start the game") ?? "no reason given"));
                Say("starting the game");
                session.StartGameRoutine();
            }
            return false;
        }, options.Timeout, host ? "the lobby to fill and the table to open" : "the host to start the game");
    }

    private bool AtTable => Runtime.Scenes.ActiveScene?.Name == Holdem.Game.Scenes.PlayWithFriendsScene.Name;

    private string? LastLogged(string prefix) =>
        Runtime.Log.Entries.LastOrDefault(e => e.Message.StartsWith(prefix, StringComparison.Ordinal)).Message;

    /// <summary>The session manager's own tasks report their refusals on the screens and in the log; a fault of another kind becomes the bot's.</summary>
    private static async Task<bool> Wrap(Task task)
    {
        try
        {
            await task;
            return true;
        }
        catch (Exception e) when (e is not BotFailure)
        {
            throw new BotFailure(e.Message);
        }
    }

    private static string ErrorText(WebResult result) => result.Text.Length > 0 ? result.Text : result.Error;

    /// <summary>
    /// After a failure nothing is left hanging: a table is left (its host ends the lobby, which gives
    /// the stakes back), a lobby whose game has not started is closed or left (its stakes go back at
    /// once), and a stake paid for a lobby never entered is given back through a lobby of its own
    /// made and closed at once.
    /// </summary>
    private async Task CleanUpAsync()
    {
        try
        {
            if (AtTable)
            {
                Holdem.Game.Logic.NetworkedGameMode.Instance?.GoToLobby();
                await Until(() => !AtTable, 15, "the way back to the lobby");
            }
            if (MultiplayerManager.Instance is not { } session) return;
            if (session.joinedLobby == null && hosting && lobbyId != null)
            {
                // The table came down before its end: ending the lobby gives every stake back now rather than when its heartbeats stop.
                await Answer(TableSession.EndLobbyAsync(Runtime, lobbyId).ContinueWith(_ => true, TaskScheduler.Default), "ending the lobby");
                Say("ended the lobby; its stakes go back");
                return;
            }
            if (session.joinedLobby != null)
            {
                if (session.isStartingGame || TableStart.Of(Runtime) != null) Holdem.Networking.NetworkManager.Of(Runtime).Shutdown();
                await Answer(Wrap(session.CloseLobbyAsync()), "leaving the lobby");
                Say(session.joinedLobby == null ? "left the lobby; its stakes go back" : "could not leave the lobby");
                return;
            }
            if (stakeOpen is { } stake)
            {
                await Answer(Wrap(session.CreateLobby(Name + " refund", 1, true, stake.ToString(CultureInfo.InvariantCulture))), "a lobby for the open stake");
                if (session.joinedLobby != null) await Answer(Wrap(session.CloseLobbyAsync()), "closing that lobby");
                Say(session.joinedLobby == null ? $"the stake of {stake} went back" : $"the stake of {stake} stays open for a lobby of that stake");
            }
        }
        catch (BotFailure e)
        {
            Say("could not clean up: " + e.Message);
        }
    }
}

using Holdem.Game.Bank;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Game.Scenes;

namespace Holdem.Bot;

internal sealed partial class Bot
{
    /// <summary>How long the host stays at a decided table, so every member sees the winner before the host takes the table down.</summary>
    private static readonly TimeSpan HostLingers = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Goes back to the running table through its lobby. The stake was paid by the earlier run, so
    /// the balance before the table is the balance now and that stake.
    /// </summary>
    private async Task ReturnToTableAsync()
    {
        Say("returning to its table");
        await Answer(Wrap(Session.ReturnToTableAsync()), "the way back to the table");
        if (Session.joinedLobby is not { } lobby) throw new BotFailure("could not return to the table: " + (LastLogged("Could not return") ?? "no reason given"));
        lobbyId = lobby.Id;
        float stake = MultiplayerManager.StakeOf(lobby) ?? 0;
        BalanceBefore = await FetchBalanceAsync() + stake;
        returnedStake = stake;
    }

    // The stake of the table this bot came back to (paid by an earlier run).
    private float? returnedStake;

    /// <summary>Waits for the start, plays every turn of this bot's seat until the table names its final winner, then leaves it.</summary>
    private async Task PlayTableAsync()
    {
        await WaitForStartAsync();
        bool host = Session.IsLobbyHost();
        var policy = new TablePolicy(Seed * 7919 + 17);
        Say("at the table");
        double seatedAt = Runtime.GameTime;
        NetworkedGameMode? engine = null;
        bool left = false;
        await Until(() =>
        {
            if (!AtTable)
            {
                left = true;
                return true;
            }
            engine = NetworkedGameMode.Instance;
            if (engine?.FinalWinner is { } winner)
            {
                Winner = winner.GetPlayerName();
                return true;
            }
            policy.Step(Runtime);
            return false;
        }, options.Timeout, "the table's final winner");
        if (left)
        {
            // What became of the table is the server's to say: it gave the stakes back (and why), or it plays on without this player.
            var news = await Answer(Session.NewsOfLatestTableAsync(), "what became of the table");
            throw new BotFailure("the table ended for this player without a final winner: " + (news ?? "the server does not say why"));
        }
        // Only the host counts the hands it dealt.
        var hands = host ? $" after {engine!.handsDealt} hands" : "";
        Say($"the table is over: {Winner} won{hands} ({policy.Presses} actions by this bot, {Runtime.GameTime - seatedAt:0} s of table time)");
        if (host) await FinishAsHostAsync(engine!);
        else await FinishAsMemberAsync();
    }

    /// <summary>
    /// A bot hosts only a free table (the server deals every table with a stake), which pays nobody;
    /// the host then takes the table down for everyone and the lobby ends.
    /// </summary>
    private async Task FinishAsHostAsync(NetworkedGameMode engine)
    {
        await Until(() => engine.PrizeRequested && engine.PrizeOutcome.Length > 0, WebSeconds, "the table's end");
        Say($"the table moved no money ({engine.PrizeOutcome}); {Winner} is its winner");
        var leaveAt = DateTime.UtcNow + HostLingers;
        await Until(() => DateTime.UtcNow >= leaveAt, 10, "the members");
        engine.GoToLobby();
        await Until(() => !AtTable, 15, "the way back to the lobby");
        if (lobbyId != null) await Answer(TableSession.EndLobbyAsync(Runtime, lobbyId).ContinueWith(_ => true, TaskScheduler.Default), "ending the lobby");
    }

    /// <summary>A member waits for the host to take the table down (leaving by itself after a minute), and a winner for its prize.</summary>
    private async Task FinishAsMemberAsync()
    {
        var leaveAt = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        await Until(() => !AtTable || DateTime.UtcNow >= leaveAt, 90, "the host to end the table");
        if (AtTable)
        {
            Say("the host has not ended the table; leaving it");
            NetworkedGameMode.Instance?.GoToLobby();
            await Until(() => !AtTable, 15, "the way back to the lobby");
        }
        if (Winner != Name) return;
        // The host credits the prize; it shows in this player's balance once the host's call went through.
        float paidIn = BalanceBefore!.Value - (returnedStake ?? DataManagerStake ?? 0);
        var creditBy = DateTime.UtcNow + TimeSpan.FromSeconds(WebSeconds);
        while (await FetchBalanceAsync() <= paidIn + 0.5f)
        {
            if (DateTime.UtcNow > creditBy) throw new BotFailure("won the table, but the prize did not arrive");
            await GameSeconds(0.5);
        }
    }

    private static int? DataManagerStake => Holdem.Game.DataManager.Instance?.BuyInPrice;
}

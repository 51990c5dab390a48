/*
 * Collects race results for the HUD by appending each call to one list, so call order is the shown
 * order and a racer added twice appears twice.
 */
using Cityborne.Engine;
using Game.GlobalComponent;
using Game.Race;

namespace Game.UI;

/// <summary>The race HUD's result table, in finishing order.</summary>
public sealed class UiRaceManager : Script
{
    [NotCopied] private readonly List<(Racer racer, bool isPlayer)> results = new();

    public static UiRaceManager? Instance => HostSingleton<UiRaceManager>.GetOrFind();

    public IReadOnlyList<(Racer racer, bool isPlayer)> Results => results;

    public void AddItemToResultTable(Racer racer, bool isPlayer) => results.Add((racer, isPlayer));
}

/*
 * Caches the summary panel's script in a field that the hand-over reads, so caching must run first
 * or the results go nowhere.
 */
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The HUD's hand-over to the summary panel, which then counts the results up.</summary>
public sealed partial class GameUI
{
    private SummaryPanelScript? _summaryPanelScript;

    partial void CacheSummaryPanelScript()
    {
        // A HUD with no summary panel is allowed: the field stays null and HandOverSummary does
        // nothing.
        if (summaryPanel == null) return;
        _summaryPanelScript = summaryPanel.GetComponent<SummaryPanelScript>()
            ?? throw new InvalidOperationException($"GameUI on '{Object.Path}': field 'summaryPanel' names '{summaryPanel.Path}', which has no SummaryPanelScript.");
    }

    partial void HandOverSummary(int totalHatsPicked, int score, int remainingTime) =>
        _summaryPanelScript?.ShowSummary(totalHatsPicked, score, remainingTime, false);
}

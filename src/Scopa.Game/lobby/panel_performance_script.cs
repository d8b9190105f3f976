/*
 * Copies the saved match counts and the counting start date from the settings store into the
 * labels on every enable, so values saved while the panel was hidden appear when it reopens.
 */
using System.Globalization;
using System.Reflection;
using Scopa.Engine.Localization;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game.Lobby;

/// <summary>On the statistics panel: the stored match counts each time it becomes visible.</summary>
public sealed class panel_performance_script : Component
{
    public Label? numero_partite_giocate_tx, numero_partite_vinte_tx, numero_partite_perse_tx, a_partire_da_tx;
    public Localizer? localizer;
    /// <summary>Shown when no start date is stored yet.</summary>
    public string neverText = "";

    protected override void OnEnable()
    {
        var s = MenuServices.Settings(Host);
        // Invariant culture keeps the digits free of the device's regional number format.
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (numero_partite_giocate_tx is not null) numero_partite_giocate_tx.Text = N(s.GetInt("numero_partite_giocato", 0));
        if (numero_partite_vinte_tx is not null) numero_partite_vinte_tx.Text = N(s.GetInt("numero_partite_vinte", 0));
        if (numero_partite_perse_tx is not null) numero_partite_perse_tx.Text = N(s.GetInt("numero_partite_perse", 0));
        if (a_partire_da_tx is not null)
        {
            string since = s.GetString("data_inizio_conteggio", "");
            // A stored date is shown exactly as saved; neverText is reached only when no localizer
            // is set or its Get returns null.
            a_partire_da_tx.Text = since.Length > 0 ? since : localizer?.Get("stats_never") ?? neverText;
        }
    }
}

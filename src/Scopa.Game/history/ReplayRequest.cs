using Scopa.Cards;
using Scopa.Engine.Hosting;

namespace Scopa.Game.History;

/// <summary>Which kept match the replay screen opens and at which play; held in <c>host.Services</c> until the screen reads it.</summary>
public sealed record ReplayRequest(string? Id, int Step = 0, bool OnlineOnly = false)
{
    /// <summary>The step that opens at the first play to look at (<see cref="FirstToLookAt"/>).</summary>
    public const int Opening = -1;

    /// <summary>
    /// Opens the replay screen on a kept match ("last" or null: the newest, of the online ones with
    /// <paramref name="onlineOnly"/>) at a play (0: the start).
    /// </summary>
    public static void Open(EngineHost host, string? id, int step = 0, bool onlineOnly = false)
    {
        host.Services.Set(new ReplayRequest(id, step, onlineOnly));
        host.Scenes.Load(ScopaApp.ReplayScene);
    }

    /// <summary>The record this request names, or null when none is kept.</summary>
    public MatchRecord? Find(MatchHistory history) =>
        Id is null or "last" ? history.All().FirstOrDefault(r => !OnlineOnly || r.Online) : history.Find(Id);

    /// <summary>The step of the first mistake of the own player, else of the first inaccuracy, else the start.</summary>
    public static int FirstToLookAt(IReadOnlyDictionary<int, GradedPlay> grades)
    {
        foreach (var grade in new[] { PlayGrade.Mistake, PlayGrade.Inaccuracy })
        {
            var steps = grades.Where(g => g.Value.Grade == grade).Select(g => g.Key).ToList();
            if (steps.Count > 0) return steps.Min();
        }
        return 0;
    }
}

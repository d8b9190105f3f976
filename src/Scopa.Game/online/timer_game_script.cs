using System.Globalization;
using Scopa.Engine.Scene;

namespace Scopa.Game;

/// <summary>
/// The turn timer on the game screen's timer display. It counts every seat's turn; the display shows only during
/// sud's. The local player who lets it run out loses the match; another seat that is 20 s past its time is taken
/// to have left.
/// </summary>
public sealed partial class timer_game_script : Component
{
    /// <summary>The match parameters of this device.</summary>
    MatchSetup Setup => Host.Setup();



    public double endTime;
    public bool keepTime;
    public bool invoca_tick = true;
    public bool bloccato;
    /// <summary>The timer's display text.</summary>
    public Node textMesh = null!;
    public GameManager gameController = null!;
    /// <summary>Seconds of the last display, for tests.</summary>
    public int ShownSeconds { get; private set; }
    /// <summary>Ticks heard this turn.</summary>
    public int TicksPlayed { get; private set; }
    bool ticking;

    protected override void Awake()
    {
        keepTime = false;
        endTime = Time.Time + Setup.max_time;
    }

    /// <summary>The moment the turn being timed began (the clock's moment of the hand-over, not the frame that showed it).</summary>
    public double StartedAt { get; private set; }

    /// <summary>Starts timing a turn.</summary>
    public void restartTime()
    {
        StopTick();
        invoca_tick = true;
        keepTime = true;
        StartedAt = Time.Now;
        endTime = StartedAt + Setup.max_time;
    }

    /// <summary>Stops timing.</summary>
    public void stopTime()
    {
        StopTick();
        invoca_tick = true;
        keepTime = false;
    }

    protected override void Update()
    {
        if (keepTime) updateTime();
    }

    void updateTime()
    {
        float left = (float)(endTime - Time.Time);
        Setup.timeLeft = left;
        if (left < 0 && Setup.giocatore_attivo == 1 && !Setup.is_gameover)
        {
            keepTime = false;
            StopTick();
            gameController.gameover(1);
            Node.SetActive(false);
            return;
        }
        if (left < -20 && !Setup.is_gameover && !bloccato)
        {
            bloccato = true;
            string word = Setup.giocatore_attivo switch { 2 => "Ovest", 3 => "Nord", 4 => "Est", 1 => "Sud", _ => "" };
            gameController.DeclareAbandoned(word + " ha abbandonato");
        }
        else if (left < -20) bloccato = true;
        int rounded = (int)MathF.Round(left, MidpointRounding.ToEven);
        Setup.timeLeft = rounded;
        ShownSeconds = rounded;
        gameController.SetText(textMesh, "<b>" + rounded.ToString(CultureInfo.InvariantCulture) + "</b>");
        if (invoca_tick && rounded < 11)
        {
            invoca_tick = false;
            ticking = true;
            InvokeRepeating(suona_secondo, 0.001, 1);
        }
    }

    void StopTick()
    {
        if (!ticking) return;
        ticking = false;
        CancelInvoke(suona_secondo);
    }

    /// <summary>Plays the clock tick once.</summary>
    public void suona_secondo()
    {
        TicksPlayed++;
        gameController.PlaySound(gameController.tikClock);
    }
}

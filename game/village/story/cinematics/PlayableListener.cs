using Common.BroadcastEventSystem;
using Engine;
using Engine.Cinema;
using Engine.UI;
using Vantor.Managers;

/// <summary>
/// Sits in a cinematic template beside its director and reports the director's play, pause and stop on
/// the bus; the stop also ends the game manager's cinematic phase. Cinematics offer no skip control, so
/// the hold button and skip text are found or set but nothing drives them.
/// </summary>
public class PlayableListener : Component
{
    public CinemaDirector _Director { get; private set; }
    public CinematicState _CurrentCinematicState { get; private set; }
    public UIHoldButton _HoldButton;
    public TextLabel _SkipText;
    public ActivateLoadingIcon loadingIcon;

    protected override void Awake()
    {
        _Director = GetComponent<CinemaDirector>();
        if (_Director != null)
        {
            _Director.Played += OnPlayed;
            _Director.Paused += OnPaused;
            _Director.Stopped += OnStopped;
        }
        _HoldButton = FindObjectOfType<UIHoldButton>();
        loadingIcon = FindObjectOfType<ActivateLoadingIcon>();
        loadingIcon?.DeactivateLoadingIcons();
    }

    protected override void OnDestroy()
    {
        if (_Director == null) return;
        _Director.Played -= OnPlayed;
        _Director.Paused -= OnPaused;
        _Director.Stopped -= OnStopped;
    }

    /// <summary>The director reports its stop at once, so stopping it runs the stop handling.</summary>
    public void SkipCinematic() => _Director?.Stop();

    void OnPlayed(CinemaDirector director) => Announce(CinematicState.Playing);

    void OnPaused(CinemaDirector director)
    {
        if (!IsOwn(director)) return;
        Announce(CinematicState.Paused);
    }

    void OnStopped(CinemaDirector director)
    {
        if (!IsOwn(director)) return;
        Announce(CinematicState.Complete);
        if (GameManager.Instance != null) GameManager.Instance.CurrentCinematicDayNightCycle = DayNightCycleType.End;
    }

    bool IsOwn(CinemaDirector director)
    {
        if (director == _Director) return true;
        Log.Error("Playable Director error.");
        return false;
    }

    void Announce(CinematicState state)
    {
        _CurrentCinematicState = state;
        EventManager.Instance?.Fire(new CinematicStateChangeEvent(state));
    }
}

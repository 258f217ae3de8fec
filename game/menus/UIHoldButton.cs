using Engine;
using Engine.UI;
using Vantor.MenuSystem;

/// <summary>
/// The hold-to-confirm ring (skipping credits and cinematics, leaving play mode): the owner sets
/// HoldingButton each frame from its input; the ring fills while held, drains at the same rate when let
/// go, and calls back once when held past the hold time.
/// </summary>
public class UIHoldButton : Component
{
    public const float MinimumHoldTime = 0.03f;     // seconds; a hold time of 0 becomes this

    public Image fillRing;
    public Image ButtonImage;
    public Image ControllerButtonImage;
    public TextLabel _ButtonHoldText;
    public Image touchFillRing;
    public bool HoldingButton { get; set; }
    Action _CompleteCallback;
    bool _ActionCompleted;
    float _CurrentSkipTime;                           // seconds held
    public float _HoldTime = 1f;                      // seconds
    bool _HideWhenNotActive;
    ShowControllerButton _buttonInstance;
    ShowControllerButton _controllerButtonInstance;
    bool _isReseting;

    public float CurrentFillPercent => fillRing != null ? fillRing.FillAmount : 0f;
    public bool ActionCompleted => _ActionCompleted;

    protected override void OnEnable()
    {
        _CurrentSkipTime = 0f;
        HoldingButton = false;
        _ActionCompleted = false;
        SetFill(0f);
        if (_HoldTime == 0f) _HoldTime = MinimumHoldTime;
        if (ButtonImage != null) _buttonInstance = ButtonImage.GetComponent<ShowControllerButton>();
        if (ControllerButtonImage != null) _controllerButtonInstance = ControllerButtonImage.GetComponent<ShowControllerButton>();
    }

    public void InitializeButton(float holdTime, Action completeCallback, bool hideTillPressed)
    {
        _CurrentSkipTime = 0f;
        _HoldTime = holdTime == 0f ? MinimumHoldTime : holdTime;
        HoldingButton = false;
        _ActionCompleted = false;
        _CompleteCallback = completeCallback;
        _HideWhenNotActive = hideTillPressed;
        if (hideTillPressed) EnableImages(false);
    }

    public void EnableImages(bool enabled)
    {
        if (fillRing != null) fillRing.Enabled = enabled;
        ShowPrompt(ButtonImage, _buttonInstance, enabled);
        ShowPrompt(ControllerButtonImage, _controllerButtonInstance, enabled);
        if (_ButtonHoldText != null) _ButtonHoldText.Enabled = enabled;
    }

    /// <summary>A prompt being shown decides for itself whether its device is the active one.</summary>
    static void ShowPrompt(Image image, ShowControllerButton prompt, bool enabled)
    {
        if (image == null) return;
        if (enabled && prompt != null) prompt.UpdateButton();
        else image.Enabled = enabled;
    }

    public void HoldCompleted()
    {
        _CompleteCallback?.Invoke();
        _ActionCompleted = true;
    }

    public void ResetButton()
    {
        _CurrentSkipTime = 0f;
        HoldingButton = false;
        _ActionCompleted = false;
        SetFill(0f);
        if (_HideWhenNotActive) EnableImages(false);
        _isReseting = false;
    }

    public void FillPercent(float percent) => SetFill(Math.Clamp(percent, 0f, 1f));

    protected override void Update()
    {
        if (_ActionCompleted) return;
        if (HoldingButton && !_isReseting)
        {
            if (_HideWhenNotActive && fillRing != null && !fillRing.Enabled) EnableImages(true);
            _CurrentSkipTime += Time.DeltaTime;
            if (_CurrentSkipTime > _HoldTime)
            {
                _CompleteCallback?.Invoke();
                _ActionCompleted = true;
            }
        }
        else if (_CurrentSkipTime > 0f)
        {
            // Let go: drain at the rate it filled, and ignore new holds until it is empty.
            _isReseting = true;
            _CurrentSkipTime -= Time.DeltaTime;
            HoldingButton = false;
        }
        SetFill(Math.Clamp(_CurrentSkipTime / _HoldTime, 0f, 1f));
        if (!HoldingButton && CurrentFillPercent == 0f) ResetButton();
    }

    void SetFill(float amount)
    {
        if (fillRing != null) fillRing.FillAmount = amount;
        if (touchFillRing != null) touchFillRing.FillAmount = amount;
    }
}

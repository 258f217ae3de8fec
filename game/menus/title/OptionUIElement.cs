/*
 * Turns pointer and gamepad input on a settings row into a new value and a call to the owner's
 * callback. The listeners added in Start and the polling in UpdateControls end in the same
 * methods: ToggleUpdated, SliderUpdated, RangeSliderUpdated, ButtonPressed and CycleArrowEntries.
 * An owner first calls the Initalize method of the widget in use, which stores the callback, sets
 * the starting value silently and shows the widget. After that it calls SetHighlighted when the
 * selection changes and UpdateControls while the row is selected. The Update methods for values
 * change the display without calling back.
 */
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>The arrow selector of a settings row: a label between a left and a right arrow.</summary>
    public class ArrowDisplay : Component
    {
        public UIMultiText DisplayText;
        public UIButton LeftArrow;
        public UIButton RightArrow;
    }

    /// <summary>
    /// One settings row: a toggle, a slider, an arrow list, a button or a range slider, whichever widgets
    /// it has. Pointers work the widgets directly; a gamepad works them through UpdateControls while
    /// the row is highlighted.
    /// </summary>
    public class OptionUIElement : Component
    {
        const float SelectionDelay = 0.2f;         // seconds a newly highlighted row ignores the stick
        const float ArrowRepeat = 0.3f;            // seconds between two arrow steps while the stick is held
        const float ArrowThreshold = 0.8f;         // stick deflection that steps the arrows
        const float SliderThreshold = 0.3f;        // stick deflection that moves a slider
        const float SliderSpeed = 1.5f;            // slider lengths per second at full deflection
        const float RangeRepeat = 0.15f;           // seconds between two range-slider steps

        public Image selectedHighlight;
        public UIMultiText displayText;
        public Toggle toggle;
        public Slider slider;
        public ArrowDisplay arrowDisplay;
        public UIButton button;
        public Slider rangeSlider;
        /// <summary>
        /// Looked up under the slider's handle by InitalizeRangeSlider; while it is null,
        /// RangeSliderUpdated just leaves the number out.
        /// </summary>
        TextLabel _rangeSliderText;
        bool _isSelected;
        Action<bool> _toggleUpdateCallback;
        Action<float> _sliderUpdateCallback;
        Action<int> _arrowDisplayUpdateCallback;
        Action _buttonPressCallback;
        Action<float> _rangedSliderUpdateCallback;
        /// <summary>
        /// Empty when the label is a single term. Stepping then changes the index and calls back
        /// but leaves the label's text alone.
        /// </summary>
        List<string> _arrowDisplayList = new();
        /// <summary>
        /// Kept apart from the list because a term-labelled row has choices to count but no
        /// strings.
        /// </summary>
        int _ArrowDisplayCount;
        int _currentArrowIndex;
        /// <summary>
        /// Holds the time from which the next step is accepted, not the time of the last one. Arrow
        /// steps and range-slider steps share it.
        /// </summary>
        float _lastControlTimestamp;
        int _rangeSliderIncreaseAmount;
        /// <summary>
        /// Also a time to wait for: UpdateControls does nothing before it.
        /// </summary>
        float _selectionDelayTimestamp;

        public bool IsSelected => _isSelected;
        public int CurrentArrowIndex => _currentArrowIndex;

        /// <summary>Row clocks run on the game time since the scene was loaded.</summary>
        static float Now => Time.TimeSinceLevelLoad;

        /// <summary>
        /// Only changes that notify reach these listeners. The gamepad code sets values without
        /// notifying and then calls the same Updated methods itself, so each change reaches the
        /// callback once.
        /// </summary>
        protected override void Start()
        {
            // Pointer input reaches the row through its widgets.
            if (arrowDisplay != null)
            {
                arrowDisplay.LeftArrow?.InitializeButtonCallback(() => CycleArrowEntries(-1));
                arrowDisplay.RightArrow?.InitializeButtonCallback(() => CycleArrowEntries(1));
            }
            slider?.OnValueChanged.AddListener(_ => SliderUpdated());
            toggle?.OnValueChanged.AddListener(_ => ToggleUpdated());
            button?.InitializeButtonCallback(ButtonPressed);
            rangeSlider?.OnValueChanged.AddListener(_ => RangeSliderUpdated());
        }

        /// <summary>
        /// Restarts the delay on each call, so a stick still held from moving the highlight does
        /// not change the new row at once. A row highlighted at 10.0 s reacts from 10.2 s.
        /// </summary>
        public void SetHighlighted(bool isSelected)
        {
            _isSelected = isSelected;
            _selectionDelayTimestamp = Now + SelectionDelay;
            selectedHighlight?.GameObject.SetActive(isSelected);
        }

        public void UpdateControls(InputPlayer player)
        {
            // The delay holds back the confirm button as well as the stick. A press during it is
            // lost, because the button is only polled further down.
            if (player == null || Now < _selectionDelayTimestamp) return;
            if (Usable(arrowDisplay)) ArrowControls(player);
            if (Usable(slider)) SliderControls(player);
            if (Usable(toggle)) ToggleControls(player);
            if (Usable(button)) ButtonControls(player);
            if (Usable(rangeSlider)) RangeSliderControls(player);
        }

        /// <summary>
        /// Checks the whole hierarchy, so a widget hidden by an inactive parent cannot be changed
        /// from the gamepad either.
        /// </summary>
        static bool Usable(Component widget) => widget != null && widget.GameObject.ActiveInHierarchy;

        void ArrowControls(InputPlayer player)
        {
            // The clock is set only after a push past the threshold, so the first push acts at
            // once and a held stick repeats. A step at 5.0 s lets the next one through at 5.3 s.
            if (Now < _lastControlTimestamp) return;
            float x = player.GetAxis(InputConsts.Action.Menu.SELECTIONMOVE_X);
            if (x > ArrowThreshold) CycleArrowEntries(1);
            else if (x < -ArrowThreshold) CycleArrowEntries(-1);
            else return;
            _lastControlTimestamp = Now + ArrowRepeat;
        }

        void SliderControls(InputPlayer player)
        {
            float x = player.GetAxis(InputConsts.Action.Menu.SELECTIONMOVE_X);
            if (Math.Abs(x) <= SliderThreshold) return;
            // Scaling by the frame time makes the speed independent of the frame rate: deflection
            // 0.5 in a 0.02 s frame adds 0.5 * 0.02 * 1.5 = 0.015. The clamp assumes a slider that
            // runs from 0 to 1.
            slider.SetValueWithoutNotify(Math.Clamp(slider.Value + x * Time.DeltaTime * SliderSpeed, 0f, 1f));
            SliderUpdated();
        }

        void ToggleControls(InputPlayer player)
        {
            if (!player.GetButtonDown(InputConsts.Action.Menu.CONFIRM)) return;
            // Set silently and reported by the next call; a notifying change would also run the
            // listener from Start and call back twice.
            toggle.SetIsOnWithoutNotify(!toggle.IsOn);
            ToggleUpdated();
            SoundEvents.Play("UI", "SELECT");
        }

        void ButtonControls(InputPlayer player)
        {
            if (player.GetButtonDown(InputConsts.Action.Menu.CONFIRM)) ButtonPressed();
        }

        void RangeSliderControls(InputPlayer player)
        {
            if (Now < _lastControlTimestamp) return;
            float x = player.GetAxis(InputConsts.Action.Menu.SELECTIONMOVE_X);
            // Moves by a fixed amount per step, whatever the deflection, unlike the continuous
            // motion in SliderControls.
            if (x > SliderThreshold) rangeSlider.SetValueWithoutNotify(rangeSlider.Value + _rangeSliderIncreaseAmount);
            else if (x < -SliderThreshold) rangeSlider.SetValueWithoutNotify(rangeSlider.Value - _rangeSliderIncreaseAmount);
            else return;
            // Reads the value back from the widget, so the callback and the label get what the
            // slider really holds.
            RangeSliderUpdated();
            _lastControlTimestamp = Now + RangeRepeat;
        }

        // ---- toggle ----

        public void InitalizeToggle(bool startingValue, Action<bool> callback)
        {
            // Stored before the null check, and the value is set silently, so filling a row never
            // looks like a change made by the player.
            _toggleUpdateCallback = callback;
            if (toggle == null) return;
            toggle.SetIsOnWithoutNotify(startingValue);
            toggle.GameObject.SetActive(true);
        }

        public void UpdateToggleValue(bool value) => toggle?.SetIsOnWithoutNotify(value);

        public void ToggleUpdated()
        {
            if (toggle != null) _toggleUpdateCallback?.Invoke(toggle.IsOn);
        }

        // ---- slider ----

        public void InitalizeSlider(float startingValue, Action<float> callback)
        {
            _sliderUpdateCallback = callback;
            if (slider == null) return;
            slider.SetValueWithoutNotify(startingValue);
            slider.GameObject.SetActive(true);
        }

        public void UpdateSliderValue(float value) => slider?.SetValueWithoutNotify(value);

        public void SliderUpdated()
        {
            if (slider != null) _sliderUpdateCallback?.Invoke(slider.Value);
        }

        // ---- arrow list ----

        /// <summary>An arrow list whose label is one term that itself follows the choice (the language row).</summary>
        public void InitalizeArrowDisplay(string staticDisplayLoc, int indexCount, Action<int> callback, int startingIndex)
        {
            // Without a display this overload stores nothing, whereas the list overload below
            // keeps its callback and entries before it checks.
            if (arrowDisplay == null)
            {
                Log.Error("Trying to intialize arrow display with no display connected");
                return;
            }
            _arrowDisplayUpdateCallback = callback;
            _ArrowDisplayCount = indexCount;
            // An empty list marks the label as a term and drops strings left by an earlier setup
            // with literal entries.
            _arrowDisplayList = new List<string>();
            if (arrowDisplay.DisplayText == null) Log.Error("Arrow Display text null");
            else arrowDisplay.DisplayText.SetTerm(staticDisplayLoc);

            // With 5 choices, a start of 2 is kept and a start of 7 falls back to 0. With 0
            // choices and a start of 0 the row shows "Error" and its arrows are disabled.
            if (startingIndex < indexCount) _currentArrowIndex = startingIndex;
            else if (indexCount <= 0)
            {
                arrowDisplay.DisplayText?.SetText("Error");
                _currentArrowIndex = 0;
                SetArrowsInteractive(false);
            }
            else _currentArrowIndex = 0;
            arrowDisplay.GameObject.SetActive(true);
        }

        /// <summary>An arrow list of literal entries (resolutions, keyboard layouts).</summary>
        public void InitalizeArrowDisplay(List<string> displayList, Action<int> callback, int startingIndex)
        {
            // A null list counts as an empty one, so the row ends up showing "No Entries" instead
            // of failing.
            displayList ??= new List<string>();
            if (displayList.Count == 0) Log.Error("Trying to display a empty list.");
            _arrowDisplayUpdateCallback = callback;
            // Only the reference is kept. A caller that changes the list's length later puts it
            // out of step with _ArrowDisplayCount.
            _arrowDisplayList = displayList;
            _ArrowDisplayCount = displayList.Count;
            if (arrowDisplay == null)
            {
                Log.Error("Trying to intialize arrow display with no display connected");
                return;
            }
            ShowIndexOrFallback(startingIndex);
            arrowDisplay.GameObject.SetActive(true);
        }

        /// <summary>Moves to an entry without telling the callback.</summary>
        public void UpdateArrowDisplayValue(int index) => ShowIndexOrFallback(index);

        /// <summary>
        /// Shared by setup and silent updates, so both treat a bad index alike. With 4 entries,
        /// index 3 is shown as it is and index 9 falls back to entry 0; with none, the arrows are
        /// disabled. The callback is not called in any of these cases.
        /// </summary>
        void ShowIndexOrFallback(int index)
        {
            if (index >= 0 && index < _ArrowDisplayCount)
            {
                if (_arrowDisplayList.Count > 0) arrowDisplay?.DisplayText?.SetText(_arrowDisplayList[index]);
                _currentArrowIndex = index;
            }
            else if (_ArrowDisplayCount <= 0)
            {
                arrowDisplay?.DisplayText?.SetText("No Entries");
                _currentArrowIndex = 0;
                SetArrowsInteractive(false);
            }
            else
            {
                if (_arrowDisplayList.Count > 0) arrowDisplay?.DisplayText?.SetText(_arrowDisplayList[0]);
                _currentArrowIndex = 0;
            }
        }

        public void CycleArrowEntries(int direction)
        {
            // With fewer than two entries there is nowhere to go, so the callback is not bothered
            // with an unchanged choice.
            if (_ArrowDisplayCount < 2) return;
            _currentArrowIndex += direction;
            // Wraps at both ends: with 4 entries, 3 + 1 gives 0 and 0 - 1 gives 3. This is exact
            // for steps of one only, since a larger step past an end still lands on the first or
            // last entry.
            if (_currentArrowIndex >= _ArrowDisplayCount) _currentArrowIndex = 0;
            else if (_currentArrowIndex < 0) _currentArrowIndex = _ArrowDisplayCount - 1;
            if (_arrowDisplayList.Count > 0) arrowDisplay?.DisplayText?.SetText(_arrowDisplayList[_currentArrowIndex]);
            // Called last, so a callback that reads CurrentArrowIndex already sees the new choice.
            _arrowDisplayUpdateCallback?.Invoke(_currentArrowIndex);
        }

        void SetArrowsInteractive(bool interactive)
        {
            arrowDisplay?.LeftArrow?.SetInteractive(interactive);
            arrowDisplay?.RightArrow?.SetInteractive(interactive);
        }

        // ---- button ----

        public void InitalizeButton(string buttonText, Action callback)
        {
            _buttonPressCallback = callback;
            if (button == null) return;
            // The caption is optional: a button without a label still gets its callback and is
            // shown.
            var label = button.GetComponentInChildren<TextLabel>();
            if (label != null) label.Text = buttonText;
            button.GameObject.SetActive(true);
        }

        public void ButtonPressed()
        {
            // Pointer and gamepad presses both come through here, so one call covers both. For the
            // toggle, the sound is played in ToggleControls and belongs to the gamepad route
            // alone.
            SoundEvents.Play("UI", "SELECT");
            _buttonPressCallback?.Invoke();
        }

        // ---- range slider ----

        public void InitalizeRangeSlider(float minValue, float maxValue, float startingValue, Action<float> callback, int increaseAmount)
        {
            _rangedSliderUpdateCallback = callback;
            _rangeSliderIncreaseAmount = increaseAmount;
            if (rangeSlider == null) return;
            // The limits go in before the starting value, so that the value meets the new range
            // and not the previous one.
            rangeSlider.MinValue = minValue;
            rangeSlider.MaxValue = maxValue;
            rangeSlider.SetValueWithoutNotify(startingValue);
            rangeSlider.GameObject.SetActive(true);
            _rangeSliderText = rangeSlider.HandleRect?.GameObject.GetComponentInChildren<TextLabel>();
        }

        public void UpdateRangeSliderValue(float value) => rangeSlider?.SetValueWithoutNotify(value);

        public void RangeSliderUpdated()
        {
            if (rangeSlider == null) return;
            _rangedSliderUpdateCallback?.Invoke(rangeSlider.Value);
            // The invariant culture keeps a point as the decimal sign in every system language, so
            // 0.5 reads "0.5" and not "0,5".
            if (_rangeSliderText != null) _rangeSliderText.Text = rangeSlider.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        // ---- label ----

        public void UpdateDisplayText(string text) => displayText?.SetText(text);

        public void SetDisplayLoc(string term) => displayText?.SetTerm(term);
    }
}

using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.UI;
using Vantor.Mechanics;

namespace Vantor.UI
{
    /// <summary>
    /// One slot of the toy bar: the toy it offers with its bar picture, tinted while that toy is placed,
    /// ticked once the toy took part in play, highlighted while the controller selects it, and the
    /// press that drags a new toy out of it.
    /// </summary>
    public class ToySelectionUI : Component
    {
        public const string NoMechanicMessage = "No IMechanic attached.";

        public Image BackgroundBox;
        public Image displayIconImage;
        public Color usedColor = new(0.45f, 0.45f, 0.45f, 1f);
        public GameObject AvailableToy { get; private set; }
        public Image Checkmark;
        public bool ToyUsed { get; private set; }
        public int ToyIndex { get; private set; }
        public LongPressGestureRecognizer BuildBarGesture;
        public string CurrentMechanicID { get; private set; }
        public bool _isCurrentlySelected;
        public Animator controllerHighlightSelector;

        /// <summary>The check mark shows: the toy took part in this attempt.</summary>
        public bool IsCheckedOff { get; private set; }

        public void InitializeButton(GameObject toy, int index)
        {
            AvailableToy = toy;
            var mechanic = toy ? toy.GetComponent<IMechanic>() : null;
            if (mechanic == null) Log.Error(NoMechanicMessage);
            else CurrentMechanicID = mechanic.MechanicID;
            if (displayIconImage) displayIconImage.Sprite = CurrentMechanicID != null ? DataManager.GetBarSpriteFromMechanic_ID(CurrentMechanicID) : null;
            ToyIndex = index;
            SetUsed(false);
        }

        public void SetUsed(bool isUsed)
        {
            ToyUsed = isUsed;
            var tint = isUsed ? usedColor : Color.White;
            if (BackgroundBox) BackgroundBox.Color = tint;
            if (displayIconImage) displayIconImage.Color = tint;
        }

        public void CheckOff(bool isChecked)
        {
            IsCheckedOff = isChecked;
            if (Checkmark) Checkmark.Enabled = isChecked;
        }

        public void SetSelected(bool isSelected)
        {
            if (!controllerHighlightSelector) return;
            controllerHighlightSelector.ResetTrigger(isSelected ? "Close" : "Open");
            controllerHighlightSelector.SetTrigger(isSelected ? "Open" : "Close");
            _isCurrentlySelected = isSelected;
        }

        public void DeSelectIfSelected()
        {
            if (_isCurrentlySelected) SetSelected(false);
        }

        protected override void OnDestroy()
        {
            if (BuildBarGesture != null) GestureService.Current.RemoveGesture(BuildBarGesture);
        }
    }
}

using System.Numerics;
using Engine;
using Engine.UI;
using Vantor.UI;

namespace CreationTool
{
    /// <summary>
    /// One sticker slot of the sticker page's figure: the pivot a sticker sits on, the "add sticker" button
    /// shown while it is empty, and the sticker picture, which is moved, turned and scaled in place.
    /// The picture and the pivot are siblings, so an offset is the difference of their anchored positions.
    /// </summary>
    public class EquipmentSlotUI : Component
    {
        public EquipmentSlots SlotType;
        public RectTransform SlotPivotTransform;
        public UIButton EmptySlotButton;
        public Image stickerImage;
        /// <summary>Drawn around the sticker while the slot is selected; optional.</summary>
        public Image outline;
        RectTransform _RectTransform;
        public StickerSaveData CurrentStickerData;
        /// <summary>Largest offset from the pivot on each axis when dragged, page units.</summary>
        public Vector2 stickerOffsetMax = new(60, 60);
        public Action<EquipmentSlotUI> EquipmentSlotSelectedCallback;

        public bool StickerEquipped { get; private set; }
        public bool IsSelectable { get; private set; }

        public RectTransform StickerRectTransform => _RectTransform ??= stickerImage.RectTransform;

        /// <summary>The plain, positive scale factor.</summary>
        public float CurrentScale => StickerRectTransform.Transform.LocalScale.Z;

        public float CurrentRotation
        {
            get
            {
                float z = StickerRectTransform.Transform.LocalEulerAngles.Z % 360f;
                return z < 0 ? z + 360f : z;
            }
        }

        protected override void Start()
        {
            if (EmptySlotButton == null) return;
            EmptySlotButton.OnClickCallback = () =>
            {
                EquipmentSlotSelectedCallback?.Invoke(this);
                EmptySlotButton.SetSelected(true);
            };
        }

        public void ApplyOffset(Vector2 offset)
        {
            StickerRectTransform.AnchoredPosition = SlotPivotTransform.AnchoredPosition + offset;
            CurrentStickerData.Offset = offset;
        }

        /// <summary>Puts the sticker at a point of the page canvas's world space, kept within reach of the pivot when asked.</summary>
        public void SetPosition(Vector3 position, bool checkOffsetMax)
        {
            var rect = StickerRectTransform;
            rect.Transform.Position = position;
            if (checkOffsetMax)
            {
                var d = rect.AnchoredPosition - SlotPivotTransform.AnchoredPosition;
                if (MathF.Abs(d.X) > stickerOffsetMax.X || MathF.Abs(d.Y) > stickerOffsetMax.Y)
                {
                    d = Vector2.Clamp(d, -stickerOffsetMax, stickerOffsetMax);
                    rect.AnchoredPosition = SlotPivotTransform.AnchoredPosition + d;
                }
            }
            CurrentStickerData.Offset = rect.AnchoredPosition - SlotPivotTransform.AnchoredPosition;
        }

        public void SetRotataion(float rotation)
        {
            CurrentStickerData.Rotation = rotation;
            StickerRectTransform.Transform.LocalRotation = Rotation.Z(rotation);
        }

        /// <summary>The right hand's sticker is shown mirrored, so its record keeps a negative x.</summary>
        public void SetScale(float scale)
        {
            var v = (SlotType == EquipmentSlots.RightHand ? new Vector3(-1, 1, 1) : Vector3.One) * scale;
            CurrentStickerData.Scale = v;
            StickerRectTransform.Transform.LocalScale = v;
        }

        public void SetSelected(bool isSelected)
        {
            if (!isSelected) EmptySlotButton?.SetSelected(false);
            if (outline != null) outline.Enabled = isSelected;
        }

        public void ActivateSlot(Engine.Graphics.Sprite newSprite)
        {
            if (newSprite == null)
            {
                ResetSlot();
                return;
            }
            stickerImage.Sprite = newSprite;
            stickerImage.GameObject.SetActive(true);
            IsSelectable = true;
            StickerEquipped = true;
            if (EmptySlotButton != null && EmptySlotButton.ButtonOpen) EmptySlotButton.Close(false);
        }

        public void ResetSlot()
        {
            IsSelectable = false;
            stickerImage.GameObject.SetActive(false);
            stickerImage.Sprite = null;
            CurrentStickerData = null;
            SetSelected(false);
            StickerEquipped = false;
            if (EmptySlotButton != null && !EmptySlotButton.ButtonOpen) EmptySlotButton.Open(false);
        }
    }
}

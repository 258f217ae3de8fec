using Engine;
using Engine.Animation.Skeletal;
using Engine.Graphics;

/// <summary>The hero preview inside the creation tool: the hero's figure with its stickers, seen by a camera of its own.</summary>
public class PreviewCameraRig : Component
{
    /// <summary>The hero's animations, by the names of the skeleton's animations.</summary>
    public enum PreviewAnimations { idle = 0, run_bouncy = 1, celebration_excited = 2, death = 3, END = 4 }

    public SkeletonAnimation playerAnimator;
    public CharacterAttachPoints charAttachPoints;
    /// <summary>The picture the rig's camera renders; the preview panel shows it and the outfit icon is read from it.</summary>
    public RenderTexture PreviewTexture;

    public void SetPreviewAnimation(PreviewAnimations newAnim) => playerAnimator.AnimationName = newAnim.ToString();

    /// <summary>The preview hero wears exactly these stickers.</summary>
    public void UpdateStickers(List<StickerSaveData> newStickerData) => charAttachPoints.AttachStickers(newStickerData);
}

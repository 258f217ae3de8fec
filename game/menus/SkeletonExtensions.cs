/*
 * Looks up an animation or a skin by name in the skeleton data behind an animation state and
 * reports whether it is there; the overloads that take an object pass its name on to the string
 * ones.
 */
using Engine.Animation.Skeletal;

namespace Vantor.MenuSystem
{
    /// <summary>Existence checks on a figure's animation state; each is false without a state.</summary>
    public static class SkeletonExtensions
    {
        public static bool CheckIfAnimationExists(this AnimationState state, string animationName) =>
            state?.Data.SkeletonData?.FindAnimation(animationName) != null;

        /// <summary>
        /// Only the name counts, so an animation from another skeleton passes when the names match.
        /// </summary>
        public static bool CheckIfAnimationExists(this AnimationState state, SkeletalAnimation animation) =>
            animation != null && state.CheckIfAnimationExists(animation.Name);

        public static bool CheckIfSkinExists(this AnimationState state, string skinName) =>
            state?.Data.SkeletonData?.FindSkin(skinName) != null;

        public static bool CheckIfSkinExists(this AnimationState state, Skin skin) =>
            skin != null && state.CheckIfSkinExists(skin.Name);
    }
}

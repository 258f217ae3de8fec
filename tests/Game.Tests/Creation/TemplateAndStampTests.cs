/*
 * Drives the template and stamp panels of the creation page through their tool buttons and checks
 * the canvas pixels, the sounds played and the log. A test opens an item, opens a panel, chooses a
 * category or button, then runs frames before it looks, because panel openings and template
 * applications take effect over later frames. Found templates and decorations are changed before
 * Open, so that the panels are filled from the changed data. Helpers take care of opening the
 * panel, choosing a category and comparing a template with the canvas pixel by pixel.
 */
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Tintara.Controllers;
using Vantor.MenuSystem;

namespace Game.Tests.Creation;

public class TemplateAndStampTests : CreationToolTest
{
    /// <summary>
    /// Templates and stamps are two instances of the same panel type, so a member checked on one
    /// also exists on the other.
    /// </summary>
    SpecialDisplayPanel Templates => Page.templateDisplayPanel;
    SpecialDisplayPanel Stamps => Page.stampsDisplayPanel;
    /// <summary>
    /// The cast throws if the hero carries another kind of sprite writer; the section regions used
    /// below exist only through this type.
    /// </summary>
    CharacterSpriteWriter Writer => (CharacterSpriteWriter)Hero.spriteWriter;

    /// <summary>
    /// Presses the tool button and waits 40 frames, about 0.67 s at 1/60 s a frame. That outlasts
    /// the category buttons' staggered opening, the fifth of which is due after about 0.32 s.
    /// </summary>
    void OpenTemplates()
    {
        Page.templateToolButton.OnClick();
        Frames(40);
        Assert.True(Templates.IsActive);
    }

    /// <summary>
    /// Single makes the lookup fail when a category has no button or more than one, so the tests
    /// using it also check that the buttons are unique.
    /// </summary>
    CategoryButton CategoryButton(TemplateCategory category) => Templates._CategoryButtons.Single(b => b.templateCategory == category);

    /// <summary>
    /// The switch must be complete when OnClick returns: the current button is compared at once,
    /// without a frame in between.
    /// </summary>
    void ChooseCategory(TemplateCategory category)
    {
        var button = CategoryButton(category);
        button.OnClick();
        Assert.Same(button, Templates._CurrentCategoryButton);
    }

    /// <summary>The opaque pixels of the template, by where they land on the canvas, are what the canvas shows there.</summary>
    void AssertPrinted(Texture2D template, RectInt block, bool mirrored)
    {
        // The pixels are read row by row, with block.Width as the row length, so the template has
        // to be as wide as the block. In a block 256 wide, row 2 and column 5 are element 517.
        var source = template.GetPixels32();
        int checkedPixels = 0;
        for (int r = 0; r < block.Height; r++)
            for (int c = 0; c < block.Width; c++)
            {
                var p = source[r * block.Width + c];
                // Pixels that are not fully opaque are left out, so nothing is claimed about the
                // canvas under clear or half-transparent parts.
                if (p.A != 255) continue;
                // Mirroring swaps columns inside the block only: with a width of 100, column 0
                // lands at block.X + 99 and column 99 at block.X. Rows stay as they are.
                int x = block.X + (mirrored ? block.Width - 1 - c : c);
                Assert.Equal(p, At(x, block.Y + r));
                checkedPixels++;
            }
        // Without this count an empty or fully transparent template would pass, since the loop
        // would compare nothing.
        Assert.True(checkedPixels > 1000, $"only {checkedPixels} opaque template pixels");
    }

    /// <summary>
    /// The bar's contents are settled by Open, but its buttons stay closed until the tool button is
    /// pressed. They then open in turn: after 13 frames (0.217 s) the first is open, while the
    /// fifth, due at 0.2 + 4 x 0.03 = 0.32 s, is not. By frame 33 (0.55 s) all five are.
    /// </summary>
    [Fact]
    public void TheHerosFoundTemplatesComeInFiveCategoriesWithTheBarShownAndOpenedOneByOne()
    {
        Open(Hero);
        Assert.True(Templates.OpenCategories);
        Assert.True(Templates.categoryParentRT.GameObject.ActiveSelf);
        Assert.Equal(TemplateCategory.Complete, Templates._CurrentCategoryButton.templateCategory);
        Assert.Single(Templates._CurrentToolButtons);
        Assert.All(Templates._CategoryButtons, b => Assert.False(b.ButtonOpen));
        Page.templateToolButton.OnClick();
        Frames(13);                                   // 0.2 s, then 0.03 s between buttons
        Assert.True(Templates._CategoryButtons[0].ButtonOpen);
        Assert.False(Templates._CategoryButtons[4].ButtonOpen);
        Frames(20);
        Assert.All(Templates._CategoryButtons, b => Assert.True(b.ButtonOpen));
        Assert.Contains(CanvasSounds.MenuSlideIn, Sounds);
        // inactiveImage marks the categories that are not chosen, so it is off for the current one
        // and on for another.
        Assert.False(CategoryButton(TemplateCategory.Complete).inactiveImage.Enabled);
        Assert.True(CategoryButton(TemplateCategory.Arms).inactiveImage.Enabled);
    }

    /// <summary>
    /// Covers both sides of both limbs, because only one of the four cases is mirrored: the right
    /// arm. The right leg is printed as it is in the template.
    /// </summary>
    [Theory]
    [InlineData(TemplateCategory.Arms, true)]
    [InlineData(TemplateCategory.Arms, false)]
    [InlineData(TemplateCategory.Legs, true)]
    [InlineData(TemplateCategory.Legs, false)]
    public void ALimbTemplateAsksForItsSideAndTheRightArmIsMirroredWithinItsRegion(TemplateCategory category, bool left)
    {
        Open(Hero);
        OpenTemplates();
        ChooseCategory(category);
        var button = Assert.Single(Templates._CurrentToolButtons);
        // The texture is taken from the button before the press, so the comparison uses the
        // picture the player was shown.
        var template = button.DisplayImage.Sprite.Texture;
        button.OnClick();
        Animate();
        var popup = Templates.sideSelectPopup;
        Assert.True(popup.IsActive);
        // The template sound stands for an application. Its absence here shows that pressing a
        // limb template only opens the choice, and its presence after the side button shows that
        // the choice applied it.
        Assert.DoesNotContain(CanvasSounds.Template, Sounds);
        (left ? popup.leftButton : popup.rightButton).OnClick();
        Frames(4);
        Assert.Contains(CanvasSounds.Template, Sounds);

        var section = category == TemplateCategory.Arms
            ? (left ? Writer.left_armSpriteSection : Writer.right_armSpriteSection)
            : (left ? Writer.left_legSpriteSection : Writer.right_legSpriteSection);
        // The section's rectangle gives the target block on the canvas; its float values are cut
        // to whole pixels to form a RectInt.
        var r = section.RegionSprite.Rect;
        AssertPrinted(template, new RectInt((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height), mirrored: category == TemplateCategory.Arms && !left);
        // Applying a template leaves the line settings with neither brush nor texture.
        Assert.Null(Page.lineConfig.Brush);
        Assert.Null(Page.lineConfig.Texture);
        Animate();
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void TappingOutsideTheSideChoiceClosesItWithoutApplyingAnything()
    {
        Open(Hero);
        OpenTemplates();
        ChooseCategory(TemplateCategory.Legs);
        // Taken before the template button is pressed, so that the final comparison covers the
        // opening of the popup as well as its closing.
        var before = CanvasPixels();
        Templates._CurrentToolButtons[0].OnClick();
        Animate();
        Feed.MoveMouse(new Vector2(1800, 1000));
        // The press needs a frame of its own while the button is down. Setting and releasing it
        // without a frame between would leave no frame in which the button is held.
        Feed.SetMouseButton(MouseButton.Left, true);
        Frames(1);
        Feed.SetMouseButton(MouseButton.Left, false);
        Animate();
        Assert.False(Templates.sideSelectPopup.GameObject.ActiveSelf);
        Assert.DoesNotContain(CanvasSounds.Template, Sounds);
        Assert.Equal(before, CanvasPixels());
    }

    /// <summary>
    /// Two presses without a frame between them must count as one. The third press comes 14 frames
    /// later, about 0.23 s, which is past the fifth of a second, and so gives the second sound.
    /// </summary>
    [Fact]
    public void AWholeTemplateReplacesTheDrawingAndIsTakenOnceWithinAFifthOfASecond()
    {
        Open(Hero);
        OpenTemplates();
        // The lock is toggled before the press because applying a whole template is expected to
        // leave _LockActive false.
        Page.ToggleLock();
        var button = Templates._CurrentToolButtons[0];
        button.OnClick();
        button.OnClick();
        Frames(4);
        Assert.Single(Sounds, CanvasSounds.Template);
        Assert.False(Page._LockActive);
        AssertPrinted(button.DisplayImage.Sprite.Texture, new RectInt(0, 0, 512, 512), mirrored: false);
        Frames(10);
        button.OnClick();
        Frames(2);
        Assert.Equal(2, Sounds.Count(s => s == CanvasSounds.Template));
    }

    [Fact]
    public void AStoryItemsTemplatesAreWholePicturesWithoutCategories()
    {
        var lantern = Story("Lantern");
        var picture = ShapePainter.NewPicture(256, 256, "lantern template");
        ShapePainter.Fill(picture, Shape.Box(60, 60, 200, 200), new Color32(10, 200, 30, 255));
        picture.Apply();
        // The list has to be set before Open, which decides from it whether the panel shows
        // categories.
        lantern.CreationItemTemplates = new List<Sprite> { Sprite.Create(picture) };
        Open(lantern);
        Assert.False(Templates.categoryParentRT.GameObject.ActiveSelf);
        Assert.False(Templates.OpenCategories);
        OpenTemplates();
        Templates._CurrentToolButtons[0].OnClick();
        Frames(4);
        // The item's canvas is 256 square here, so the picture is compared at its own size from
        // the corner (0, 0), without scaling.
        AssertPrinted(picture, new RectInt(0, 0, 256, 256), mirrored: false);
    }

    /// <summary>
    /// With only Complete left there is nothing to page through in the panel, so the page key goes
    /// to the tool's own tabs and lands on index 2, the equip menu.
    /// </summary>
    [Fact]
    public void WithTemplatesInOneCategoryTheBarIsHiddenAndPageKeysSwitchTheToolsTabs()
    {
        Tools._CurrentLoadedTemplates[DataManager.PlayerCreationItemId].RemoveAll(t => t.Category != TemplateCategory.Complete);
        Open(Hero);
        Assert.False(Templates.categoryParentRT.GameObject.ActiveSelf);
        OpenTemplates();
        Frames(20);
        Page.ControllerPress_PageRight();
        Assert.Equal(2, Tool._CurrentTabIndex);
        Assert.Same(Tool.EquipMenu, Tool._CurrentOpenPage);
    }

    /// <summary>
    /// Page keys step from the category chosen by click, not from where paging last stopped. A key
    /// within 0.3 s of a change is ignored, so each wait is 20 frames, about 0.33 s. Right from
    /// Legs wraps to Complete, and left from Complete wraps back to Legs.
    /// </summary>
    [Fact]
    public void AChosenCategoryIsWherePageKeysGoOnFromWrappingAtBothEnds()
    {
        Open(Hero);
        OpenTemplates();
        ChooseCategory(TemplateCategory.Body);
        Page.ControllerPress_PageRight();                 // within 0.3 s of the change
        Assert.Equal(TemplateCategory.Body, Templates._CurrentCategoryButton.templateCategory);
        Frames(20);
        Page.ControllerPress_PageRight();
        Assert.Equal(TemplateCategory.Arms, Templates._CurrentCategoryButton.templateCategory);
        Frames(20);
        ChooseCategory(TemplateCategory.Legs);
        Frames(20);
        Page.ControllerPress_PageRight();
        Assert.Equal(TemplateCategory.Complete, Templates._CurrentCategoryButton.templateCategory);
        Frames(20);
        Page.ControllerPress_PageLeft();
        Assert.Equal(TemplateCategory.Legs, Templates._CurrentCategoryButton.templateCategory);
    }

    /// <summary>
    /// A category emptied of its templates keeps its button and can still be chosen. The pooled
    /// tool buttons must all be switched off, or those of the previous category would stay visible.
    /// </summary>
    [Fact]
    public void AnEmptyCategoryShowsAndListsNoTemplates()
    {
        Tools._CurrentLoadedTemplates[DataManager.PlayerCreationItemId].RemoveAll(t => t.Category == TemplateCategory.Head);
        Open(Hero);
        OpenTemplates();
        ChooseCategory(TemplateCategory.Head);
        Assert.Empty(Templates._CurrentToolButtons);
        Assert.All(Templates._ToolButtonPool, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.Null(Templates._CurrentSelectedButton);
        // Activating with no button selected must do nothing: no exception and no template sound.
        Templates.ActivateCurrentSelectedTemplate();
        Frames(2);
        Assert.DoesNotContain(CanvasSounds.Template, Sounds);
    }

    [Fact]
    public void ASectionTemplateOnAnItemWithoutTheHerosWriterIsReportedAndTheCanvasKept()
    {
        Open(Story("Kite"));
        var before = CanvasPixels();
        // The canvas's own work texture serves only as some texture to pass; the call is expected
        // to stop at the missing writer before it matters.
        Page.ApplyCategoryTemplate(TemplateCategory.Head, Canvas.TmpTexture2D, false);
        Frames(3);
        Assert.True(Log.Contains(LogLevel.Error, DrawToolManager.NoSpriteWriterMessage + "Kite"));
        Assert.Equal(before, CanvasPixels());
    }

    [Fact]
    public void APartPictureSmallerThanASectionLeavesThatSectionAndTheOthersAreWritten()
    {
        Open(Hero);
        var small = new Texture2D(160, 100);                       // 16,000 pixels: enough for arms and legs, not for the head or the body
        Array.Fill(small.RawPixels, new Color32(250, 0, 250, 255));
        small.Apply();
        // Samples the centre of a section's region: x = 100 and width = 50 would read column 125.
        // The picture has a single colour, so the result does not depend on which of its pixels
        // lands there.
        Color32 Middle(SpriteSection section) => At((int)(section.RegionSprite.Rect.X + section.RegionSprite.Rect.Width / 2), (int)(section.RegionSprite.Rect.Y + section.RegionSprite.Rect.Height / 2));
        var headBefore = Middle(Writer.headSpriteSection);
        var bodyBefore = Middle(Writer.bodySpriteSection);
        Page.ApplyCategoryTemplate(TemplateCategory.Complete, small, false);
        Frames(4);
        // One error each for the head and the body. The failure of one section does not end the
        // loop over the others, which the four limbs confirm below.
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("smaller than the section's")));
        Assert.Equal(headBefore, Middle(Writer.headSpriteSection));
        Assert.Equal(bodyBefore, Middle(Writer.bodySpriteSection));
        foreach (var limb in new[] { Writer.left_armSpriteSection, Writer.right_armSpriteSection, Writer.left_legSpriteSection, Writer.right_legSpriteSection })
            Assert.Equal(new Color32(250, 0, 250, 255), Middle(limb));
    }

    [Fact]
    public void APressWithoutATemplateButtonIsReported()
    {
        Open(Hero);
        // A missing button is answered with a logged error instead of an exception.
        Templates.ToggleTemplate(null);
        Assert.True(Log.Contains(LogLevel.Error, SpecialDisplayPanel.NullTemplateMessage));
    }

    [Fact]
    public void ReopeningTheStampPanelChoosesTheLastStampAgainWithItsSound()
    {
        // The stamp has to be found before Open for it to be listed; it then takes index 1 in the
        // panel.
        Save.Decorations.Single(d => d.Decoration_Id == "Stamp_Heart").Is_Found = true;
        Open(Hero);
        Page.stampToolButton.OnClick();
        Frames(20);
        var heart = Stamps._CurrentToolButtons[1];
        heart.OnClick();
        Assert.Same(heart.DisplayImage.Sprite.Texture, Page.lineConfig.Texture);
        // Taking the pen swaps the brush, so the stamp brush and texture seen after reopening must
        // have been set again by the panel.
        Page.penToolButton.OnClick();
        Assert.Same(Page.pixelBrush, Page.lineConfig.Brush);
        Frames(20);
        // Clears the sound of the first choice, so that SelectStamp can only come from the
        // reopening.
        Sounds.Clear();
        Page.stampToolButton.OnClick();
        Assert.Same(heart, Stamps._CurrentSelectedButton);
        Assert.Same(Page.stampBrush, Page.lineConfig.Brush);
        Assert.Same(heart.DisplayImage.Sprite.Texture, Page.lineConfig.Texture);
        Assert.Contains(CanvasSounds.SelectStamp, Sounds);
        Assert.False(Stamps._CurrentToolButtons[0].selectedHighlightImage.Enabled);
    }

    [Fact]
    public void AStampIsPrintedOnceWhereTheCanvasIsTapped()
    {
        Open(Hero);
        Page.stampToolButton.OnClick();
        Frames(20);
        // No stamp is pressed here: opening the panel already puts one into the line settings.
        var star = Page.lineConfig.Texture;
        // The drag runs on to (300, 300), but the stamp is looked for at its starting point: pixel
        // (64, 62) of the texture is expected at canvas pixel (256, 264).
        Drag(new Vector2(256, 264), new Vector2(300, 300));
        var middle = star.GetPixel32(64, 62);
        Assert.Equal(middle, At(256, 264));
    }
}

using CreationTool;
using Engine;
using Engine.Graphics;
using Game.Tests.Core;

namespace Game.Tests.Creation;

/// <summary>A world with the persistent managers and small drawable items whose pictures are a few solid pixels.</summary>
public abstract class CreationTest : SaveTest
{
    protected const float Frame = 1 / 60f;
    protected static readonly Color32 Red = new(255, 0, 0, 255);
    protected static readonly Color32 Blue = new(0, 0, 255, 255);
    protected static readonly Color32 Green = new(0, 255, 0, 255);
    protected static readonly Color32 Ink = new(10, 10, 10, 255);

    protected static void Frames(int count) => PlayerLoop.Run(count, Frame);

    protected static string CreationsFolder => Path.Combine(Application.PersistentDataPath, "Creations");
    protected static string DrawingFile(string id) => Path.Combine(CreationsFolder, id + ".png");

    protected static Texture2D Solid(int width, int height, Color32 colour)
    {
        var t = new Texture2D(width, height);
        Array.Fill(t.RawPixels, colour);
        t.Apply();
        return t;
    }

    /// <summary>A story-like item: a red starting picture, an outline with one ink pixel at (0, 0), a plain writer.</summary>
    protected static CreationItem SmallItem(string id, int size = 4)
    {
        var outline = Solid(size, size, new Color32(0, 0, 0, 0));
        outline.SetPixel32(0, 0, Ink);
        outline.Apply();
        return new CreationItem
        {
            Name = id + " asset",
            CreationId = id,
            originalTexture = Solid(size, size, Red),
            outlineTexture = outline,
            regionTexture = Solid(size, size, Green),
            spriteWriter = new BasicSpriteWriter { SpriteTexture = new Texture2D(size, size) },
        };
    }

    /// <summary>A manager with these items; it starts (loads the drawings and loadouts) on the next frame.</summary>
    protected static CreationToolManager NewManager(CreationItem hero, params CreationItem[] story)
    {
        var manager = new GameObject("Creation Tool Manager").AddComponent<CreationToolManager>();
        manager.PlayerDefaultCreationItem = hero;
        manager.StoryCreationItems = story.ToList();
        return manager;
    }

    protected static void WritePng(string path, Texture2D picture)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllBytes(path, picture.EncodeToPNG());
    }

    protected static Texture2D ReadPng(string path) => Texture2D.FromImage(File.ReadAllBytes(path));

    protected static void AssertAll(Texture2D texture, Color32 colour) =>
        Assert.All(texture.GetPixels32(), p => Assert.Equal(colour, p));
}

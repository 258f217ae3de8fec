using Engine;

/// <summary>Thin wrappers over the engine log.</summary>
public static class DebugUtils
{
    public static void Log(string debugMessage) => Engine.Log.Info(debugMessage);

    public static void Log(string debugMessage, EngineObject context) =>
        Engine.Log.Info(context is null ? debugMessage : $"{debugMessage} ({context.Name})");

    public static void LogError(string debugMessage) => Engine.Log.Error(debugMessage);

    public static void LogFormat(string format, params object[] args) =>
        Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
}

/// <summary>Small engine extensions: a colour's alpha, a render texture read back into a texture.</summary>
public static class Extension
{
    public static Engine.Color ChangeAlpha(this Engine.Color color, float alpha) => new(color.R, color.G, color.B, alpha);

    /// <summary>A new 512 × 512 RGB texture holding the render texture's pixels from the bottom-left corner.</summary>
    public static Engine.Graphics.Texture2D ToTexture2D(this Engine.Graphics.RenderTexture rTex)
    {
        var texture = new Engine.Graphics.Texture2D(512, 512, Engine.Graphics.TextureFormat.RGB24);
        Engine.Graphics.RenderTexture.Active = rTex;
        texture.ReadPixels(new Engine.Rect(0, 0, rTex.Width, rTex.Height), 0, 0);
        texture.Apply();
        return texture;
    }
}

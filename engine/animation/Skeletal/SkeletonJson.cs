using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Animation.Skeletal;

/// <summary>
/// Reads skeleton data from our own JSON format. Every number is optional and defaults as in the
/// builder (position 0, rotation 0, scale 1, colour white). Colours are "RRGGBB" or "RRGGBBAA" hex.
/// <code>
/// {
///   "name": "hero",
///   "bones": [ { "name": "root" },
///              { "name": "hip", "parent": "root", "x": 0, "y": 1, "rotation": 0, "scaleX": 1, "scaleY": 1, "length": 0.5 } ],
///   "slots": [ { "name": "body", "bone": "hip", "attachment": "body", "color": "ffffffff" } ],   // back to front
///   "skins": {
///     "default": {
///       "body": {                                                           // slot name
///         "body": { "type": "region", "region": "hero/body", "x": 0, "y": 0, "rotation": 0,
///                   "scaleX": 1, "scaleY": 1, "width": 1, "height": 2, "color": "ffffffff" },
///         "attach_point_hat": { "type": "point", "x": 0.2, "y": 1.1, "rotation": 90 } } } },
///   "animations": {
///     "idle": {
///       "duration": 1.0,                                                    // optional, else the last key
///       "bones": { "hip": { "rotate":    [ { "time": 0, "angle": 0, "curve": "linear" } ],
///                           "translate": [ { "time": 0, "x": 0, "y": 0, "curve": "stepped" } ],
///                           "scale":     [ { "time": 0, "x": 1, "y": 1, "curve": [0.25, 0, 0.75, 1] } ] } },
///       "slots": { "body": { "attachment": [ { "time": 0, "name": "body" } ],     // "name": null hides
///                            "color":      [ { "time": 0, "color": "ffffff80" } ] } },
///       "events": [ { "time": 0.4, "name": "FootstepSFX", "string": "optional text" } ] } }
/// }
/// </code>
/// A curve is "linear" (the default), "stepped" or the four bezier handles [cx1, cy1, cx2, cy2].
/// Region names are turned into texture regions by the caller's lookup; an unknown region keeps the
/// attachment without a picture. Faults are logged and what can be read is kept.
/// </summary>
public static class SkeletonJson
{
    public static SkeletonData Read(string json, Func<string, TextureRegion> findRegion = null, string name = "")
    {
        JObject root;
        try { root = JObject.Parse(json ?? ""); }
        catch (JsonException e)
        {
            Log.Error($"Skeleton {name}: not valid JSON ({e.Message})");
            return null;
        }
        try { return Read(root, findRegion, name); }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or FormatException)
        {
            Log.Error($"Skeleton {name}: a value has the wrong kind ({e.Message})");
            return null;
        }
    }

    static SkeletonData Read(JObject root, Func<string, TextureRegion> findRegion, string name)
    {
        var data = new SkeletonData { Name = (string)root["name"] ?? name };

        foreach (var b in Items(root["bones"]))
        {
            var bone = data.AddBone((string)b["name"] ?? $"bone{data.Bones.Count}", (string)b["parent"],
                F(b, "x"), F(b, "y"), F(b, "rotation"), F(b, "scaleX", 1f), F(b, "scaleY", 1f));
            bone.Length = F(b, "length");
        }
        foreach (var s in Items(root["slots"]))
        {
            var slot = data.AddSlot((string)s["name"], (string)s["bone"], (string)s["attachment"]);
            if (slot != null) slot.Color = ColorOf(s["color"], Color.White, data.Name);
        }
        if (root["skins"] is JObject skins)
            foreach (var skinProp in skins.Properties())
                ReadSkin(data, skinProp, findRegion);
        if (root["animations"] is JObject animations)
            foreach (var animProp in animations.Properties())
                ReadAnimation(data, animProp);
        return data;
    }

    static void ReadSkin(SkeletonData data, JProperty skinProp, Func<string, TextureRegion> findRegion)
    {
        var skin = data.AddSkin(skinProp.Name);
        if (skinProp.Value is not JObject slots) return;
        foreach (var slotProp in slots.Properties())
        {
            var slot = data.FindSlot(slotProp.Name);
            if (slot == null) { Log.Error($"Skeleton {data.Name}: skin {skin.Name} names unknown slot {slotProp.Name}"); continue; }
            if (slotProp.Value is not JObject atts) continue;
            foreach (var attProp in atts.Properties())
            {
                var a = attProp.Value;
                string type = (string)a["type"] ?? "region";
                Attachment attachment;
                if (type == "point")
                    attachment = new PointAttachment(attProp.Name) { X = F(a, "x"), Y = F(a, "y"), Rotation = F(a, "rotation") };
                else if (type == "region")
                {
                    string regionName = (string)a["region"] ?? attProp.Name;
                    var region = findRegion?.Invoke(regionName);
                    if (region == null && findRegion != null) Log.Warning($"Skeleton {data.Name}: no texture region {regionName}");
                    attachment = new RegionAttachment(attProp.Name)
                    {
                        Region = region,
                        X = F(a, "x"), Y = F(a, "y"), Rotation = F(a, "rotation"),
                        ScaleX = F(a, "scaleX", 1f), ScaleY = F(a, "scaleY", 1f),
                        Width = F(a, "width", 1f), Height = F(a, "height", 1f),
                        Color = ColorOf(a["color"], Color.White, data.Name),
                    };
                }
                else
                {
                    Log.Error($"Skeleton {data.Name}: attachment {attProp.Name} has unknown type {type}");
                    continue;
                }
                skin.SetAttachment(slot.Index, attProp.Name, attachment);
            }
        }
    }

    static void ReadAnimation(SkeletonData data, JProperty animProp)
    {
        var anim = data.AddAnimation(animProp.Name);
        var a = animProp.Value;
        if (a["bones"] is JObject bones)
            foreach (var boneProp in bones.Properties())
            {
                var bone = data.FindBone(boneProp.Name);
                if (bone == null) { Log.Error($"Skeleton {data.Name}: animation {anim.Name} names unknown bone {boneProp.Name}"); continue; }
                var rotate = Items(boneProp.Value["rotate"]).ToList();
                if (rotate.Count > 0)
                {
                    var t = anim.Add(new RotateTimeline(bone.Index));
                    foreach (var k in rotate) t.AddKey(F(k, "time"), F(k, "angle"), CurveOf(k["curve"]));
                }
                foreach (var (key, isScale) in new[] { ("translate", false), ("scale", true) })
                {
                    var keys = Items(boneProp.Value[key]).ToList();
                    if (keys.Count == 0) continue;
                    var t = anim.Add(new TranslateTimeline(bone.Index, isScale));
                    float fallback = isScale ? 1f : 0f;
                    foreach (var k in keys) t.AddKey(F(k, "time"), F(k, "x", fallback), F(k, "y", fallback), CurveOf(k["curve"]));
                }
            }
        if (a["slots"] is JObject slots)
            foreach (var slotProp in slots.Properties())
            {
                var slot = data.FindSlot(slotProp.Name);
                if (slot == null) { Log.Error($"Skeleton {data.Name}: animation {anim.Name} names unknown slot {slotProp.Name}"); continue; }
                var attachments = Items(slotProp.Value["attachment"]).ToList();
                if (attachments.Count > 0)
                {
                    var t = anim.Add(new AttachmentTimeline(slot.Index));
                    foreach (var k in attachments) t.AddKey(F(k, "time"), (string)k["name"]);
                }
                var colors = Items(slotProp.Value["color"]).ToList();
                if (colors.Count > 0)
                {
                    var t = anim.Add(new ColorTimeline(slot.Index));
                    foreach (var k in colors) t.AddKey(F(k, "time"), ColorOf(k["color"], Color.White, data.Name), CurveOf(k["curve"]));
                }
            }
        foreach (var e in Items(a["events"])) anim.AddEvent(F(e, "time"), (string)e["name"], (string)e["string"]);
        if (a["duration"] != null) anim.Duration = F(a, "duration");
    }

    static IEnumerable<JToken> Items(JToken token) => token is JArray arr ? arr.Where(t => t is JObject) : Enumerable.Empty<JToken>();

    static float F(JToken token, string key, float fallback = 0f)
    {
        var v = token?[key];
        if (v == null || v.Type == JTokenType.Null) return fallback;
        return v.Type is JTokenType.Float or JTokenType.Integer ? (float)v : fallback;
    }

    static KeyCurve CurveOf(JToken token)
    {
        if (token is JArray a && a.Count == 4 && a.All(t => t.Type is JTokenType.Float or JTokenType.Integer))
            return KeyCurve.Bezier((float)a[0], (float)a[1], (float)a[2], (float)a[3]);
        return token is JValue { Type: JTokenType.String } v && (string)v == "stepped" ? KeyCurve.Stepped : KeyCurve.Linear;
    }

    static Color ColorOf(JToken token, Color fallback, string skeletonName)
    {
        if (token == null || token.Type == JTokenType.Null) return fallback;
        if (token is JValue { Type: JTokenType.String } v && Color.TryParseHtml((string)v, out var c)) return c;
        Log.Error($"Skeleton {skeletonName}: \"{token}\" is not a colour");
        return fallback;
    }
}

/*
 * Checks that the length an AnimationClip reports stays right when its contents change after the
 * length has been read. The theory reads the length twice, makes one change picked by the Change
 * value, and compares with a number worked out by hand. The fact makes a long run of random edits
 * and compares after every step with a maximum taken straight from the curves and events. Some
 * edits go through the clip, others go directly to a curve or event it already holds.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>
/// A clip without a set length keeps the end of its curves between asks; after any change of a curve,
/// of its keys or of an event's time it gives the length a clip built afresh would give.
/// </summary>
public class ClipLengthTests : WorldTest
{
    public enum Change { CurveAdded, CurveReplaced, KeyAddedLater, LastKeyRemoved, ObjectCurveAdded, EventAdded, EventMoved, LengthSet }

    [Theory]
    [InlineData(Change.CurveAdded, 3f)]
    [InlineData(Change.CurveReplaced, 1f)]   // the event at 1 is last now
    [InlineData(Change.KeyAddedLater, 4f)]
    [InlineData(Change.LastKeyRemoved, 1.5f)]
    [InlineData(Change.ObjectCurveAdded, 2.75f)]
    [InlineData(Change.EventAdded, 5f)]
    [InlineData(Change.EventMoved, 6f)]
    [InlineData(Change.LengthSet, 0.25f)]
    public void AfterAChangeTheLengthIsThatOfTheChangedClip(Change change, float expected)
    {
        var x = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1.5f, 1f), new Keyframe(2f, 0f));
        var clip = new AnimationClip("clip").SetCurve<Transform>("", "LocalPosition.X", x).AddEvent(1f, "Step");
        Assert.Equal(2f, clip.Length);
        Assert.Equal(2f, clip.Length);   // kept
        switch (change)
        {
            case Change.CurveAdded: clip.SetCurve<Transform>("", "LocalPosition.Y", AnimationCurve.Linear(0f, 0f, 3f, 1f)); break;
            // The same path and property take the place of the old curve, so its end at 2 no
            // longer counts and the new end at 0.5 lies before the event.
            case Change.CurveReplaced: clip.SetCurve<Transform>("", "LocalPosition.X", AnimationCurve.Linear(0f, 0f, 0.5f, 1f)); break;
            // The edit is made on x and not on the clip, so the clip has to notice changes in a
            // curve it was given earlier.
            case Change.KeyAddedLater: x.AddKey(4f, 1f); break;
            // Index 2 is the key at 2, which leaves 1.5 as the last one, still later than the
            // event at 1.
            case Change.LastKeyRemoved: x.RemoveKey(2); break;
            case Change.ObjectCurveAdded: clip.SetObjectCurve("", typeof(Transform), "Tag", (0f, "a"), (2.75f, "b")); break;
            case Change.EventAdded: clip.AddEvent(5f, "Late"); break;
            case Change.EventMoved: clip.Events[0].Time = 6f; break;
            case Change.LengthSet: clip.Length = 0.25f; break;
        }
        Assert.Equal(expected, clip.Length);
    }

    [Fact]
    public void RandomEditsGiveTheLengthOfTheKeysAndEventsAsTheyStand()
    {
        var rng = new Random(5);
        var curves = Enumerable.Range(0, 3).Select(_ => new AnimationCurve(new Keyframe(0f, 0f))).ToList();
        var clip = new AnimationClip("clip");
        for (int i = 0; i < curves.Count; i++) clip.SetCurve<Transform>("", "LocalPosition." + "XYZ"[i], curves[i]);
        for (int step = 0; step < 2000; step++)
        {
            var curve = curves[rng.Next(curves.Count)];
            switch (rng.Next(4))
            {
                // Times are eighths from 0 to 4.875, which a float holds exactly, so the
                // comparison below needs no tolerance.
                case 0: curve.AddKey(rng.Next(0, 40) / 8f, 1f); break;
                case 1: if (curve.Length > 1) curve.RemoveKey(rng.Next(curve.Length)); break;
                case 2: if (clip.Events.Count > 0) clip.Events[rng.Next(clip.Events.Count)].Time = rng.Next(0, 40) / 8f; else clip.AddEvent(1f, "Step"); break;
                default: break;
            }
            float plain = curves.Select(c => c.Length > 0 ? c[c.Length - 1].Time : 0f).Append(0f).Concat(clip.Events.Select(e => e.Time)).Max();
            Assert.Equal(plain, clip.Length);
        }
    }
}

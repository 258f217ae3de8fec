using Engine;
using Engine.Physics;

namespace Game.Tests.Enemies;

/// <summary>
/// A crowd of walkers of five kinds (all but the bomb) playing for a while, against the play recorded when it was last
/// known good. The walker step is made cheaper again and again; each such change must leave every answer
/// the same, and a crowd bumping, turning, stacking, burning and being boxed in is where a changed
/// answer shows. After an intended change of behaviour the message gives the checkpoints to record.
/// </summary>
public class DoviCrowdTests : EnemyArena
{
    const int Checkpoints = 16, StepsPerCheckpoint = 25;

    /// <summary>The crowd's play as recorded: one value per checkpoint.</summary>
    static readonly ulong[] Recorded =
    {
        0xC0AD321166A90C18UL, 0xDBE7B32E740DFDC2UL, 0xB4DE0755F93E716FUL, 0x5BEE1FD76C04B6B2UL,
        0x3D0D0F4A24F66927UL, 0xE51CA189ACD670A8UL, 0x8F91C2B6F5070227UL, 0x7F032EEDD9508C61UL,
        0xC7F5539C7D9F911BUL, 0x531DCB06DEB99695UL, 0xAFE248EE93A47884UL, 0xC8C5410EA3226E8EUL,
        0x91E29E0E1FEED030UL, 0xCE604D27DAE7D2EEUL, 0x18BDE955CFC16D7BUL, 0xEB2B4BB292057CC3UL,
    };

    [Fact]
    public void ACrowdOfWalkersPlaysExactlyAsRecorded()
    {
        var seeded = GameRandom.SaveState();
        GameRandom.Seed(20261227);
        try
        {
            var crowd = Crowd(out var pocketBehind);
            Play();
            // Two walkers dropped just over two others, to land on their heads and stack.
            foreach (var below in new[] { crowd[0], crowd[4] })
            {
                var p = below.Transform.Position;
                var faller = Dovi(DoviType.Normal, p.X, p.Y + EnemyTemplates.DoviBox.Y + 0.3f, below.currentFacing);
                faller.AllowDistanceDisable = false;
                crowd.Add(faller);
            }
            Steps(1);
            foreach (var faller in crowd.TakeLast(2)) faller.StartPlayMode();
            var played = new ulong[Checkpoints];
            for (int c = 0; c < Checkpoints; c++)
            {
                // Halfway the pocket opens behind its walker, which turns and walks out into the others.
                if (c == Checkpoints / 2) pocketBehind.Enabled = false;
                ulong hash = Fnv(0xcbf29ce484222325UL, (ulong)c);
                for (int s = 0; s < StepsPerCheckpoint; s++)
                {
                    Steps(1);
                    hash = Mix(hash, crowd);
                }
                foreach (var sound in Sounds) hash = Fnv(hash, sound);
                Sounds.Clear();
                played[c] = hash;
            }
            int first = Enumerable.Range(0, Checkpoints).FirstOrDefault(i => i >= Recorded.Length || played[i] != Recorded[i], -1);
            Assert.True(first < 0 && Recorded.Length == Checkpoints,
                $"the crowd plays differently from checkpoint {first} (step {first * StepsPerCheckpoint}); its play now: " +
                string.Join(", ", played.Select(h => $"0x{h:X16}UL")));
        }
        finally { GameRandom.RestoreState(seeded); }
    }

    /// <summary>
    /// Walkers of each kind close together along the floor and under the ledge, so they bump, turn and
    /// charge; one burning walker sets the others alight; two dropped onto others stack; one stands in
    /// a pocket only a little wider than itself, boxed in until the pocket opens.
    /// </summary>
    static List<DoviAllScript> Crowd(out BoxCollider2D pocketBehind)
    {
        var crowd = new List<DoviAllScript>();
        var kinds = new[] { DoviType.Normal, DoviType.Bucket, DoviType.Spike, DoviType.Wood, DoviType.Normal, DoviType.Fire };
        for (int i = 0; i < 14; i++)
            crowd.Add(Dovi(kinds[i % kinds.Length], 3f + i * 1.6f, facing: i % 3 == 0 ? Facing.right : Facing.left));
        crowd.Add(Dovi(DoviType.Spike, 27f, LedgeTop));
        // The pocket: the wall ahead all but touches the walker, the one behind is within the probe behind a turning walker.
        const float pocketX = 35.25f;
        float half = EnemyTemplates.DoviBox.X / 2f;
        Block(pocketX - half - 0.03f - 0.3f, GroundTop, 0.3f, 2f, name: "pocket ahead");
        pocketBehind = Block(pocketX + half + 0.25f, GroundTop, 0.3f, 2f, name: "pocket behind");
        crowd.Add(Dovi(DoviType.Normal, pocketX));
        foreach (var dovi in crowd) dovi.AllowDistanceDisable = false;
        return crowd;
    }

    static ulong Mix(ulong hash, List<DoviAllScript> crowd)
    {
        foreach (var d in crowd)
        {
            var p = d.Transform.Position;
            hash = Fnv(hash, BitConverter.SingleToUInt32Bits(p.X));
            hash = Fnv(hash, BitConverter.SingleToUInt32Bits(p.Y));
            hash = Fnv(hash, BitConverter.SingleToUInt32Bits(d.myVelocity.X));
            hash = Fnv(hash, BitConverter.SingleToUInt32Bits(d.myVelocity.Y));
            hash = Fnv(hash, (ulong)d.currentFacing);
            hash = Fnv(hash, StateOf(d) ?? "");
            hash = Fnv(hash, (ulong)d.currentElement);
            hash = Fnv(hash, (ulong)d.CurrentType);
            hash = Fnv(hash, (ulong)d.DoviStackList.Count);
            hash = Fnv(hash, (d.isGrounded ? 1UL : 0) | (d.myMS.Enabled ? 2UL : 0) | (d.isDead ? 4UL : 0) | (d.isActivated ? 8UL : 0) | (d.IsStunned ? 16UL : 0) | (d.pauseMSAFrame ? 32UL : 0) | (d.isStuck ? 64UL : 0));
        }
        return hash;
    }

    // Strings by their characters: string hash codes differ from run to run.
    static ulong Fnv(ulong hash, string text)
    {
        foreach (char ch in text) hash = Fnv(hash, ch);
        return hash;
    }

    static ulong Fnv(ulong hash, ulong value)
    {
        for (int i = 0; i < 8; i++)
        {
            hash ^= (value >> (i * 8)) & 0xff;
            hash *= 0x100000001b3UL;
        }
        return hash;
    }
}

#!/usr/bin/env python3
"""
Writes the villages' people from one roster: the villager rows of the catalogue template, their terms
(content/Localization/Villagers.csv), the day and night snapshots of both villages (the first ones and a
later one wherever the story moves villagers) and the roster the village scenes build
(game/village/VillageRoster.cs). Run from the repository root:
    python3 tools/VillageMaker/make.py
Story fields (TriggerStoryProgression, StoryStarsRequired) of rows already in the template are kept.
"""
import csv, io, json, os, random, re, sys
sys.path.insert(0, os.path.dirname(__file__))
from texts import LANGS, BARKS, CHALLENGE, SHOP, CREATION, NAMES
from names import written

ROOT = os.getcwd()
TEMPLATE = os.path.join(ROOT, "content/StreamingAssets/GameSettingsJsonBase.json")
ENUMS = os.path.join(ROOT, "game/core/data/SharedEnums.cs")
AGES = ["Early", "Mid", "End"]

def npc_names():
    text = open(ENUMS, encoding="utf-8").read()
    body = text[text.index("public enum NPCName"):]
    body = body[body.index("{") + 1:body.index("}")]
    return [(m.group(1), int(m.group(2))) for m in re.finditer(r"(\w+)\s*=\s*(\d+)", body) if m.group(1) != "None"]

def challenge_names():
    text = open(os.path.join(ROOT, "game/core/achievements/AchievementTracker.cs"), encoding="utf-8").read()
    body = text[text.index("ChallengeLevelstoBeat"):]
    body = body[:body.index("};")]
    return re.findall(r'"([A-Z_]+)"', body)

# ---- who lives where ----
names = npc_names()
challengers = {n.upper(): n for n, _ in names}
levels = [challengers[c] for c in challenge_names()]
SHOPS = {"Ziriv": "Deredezed", "Mr_Dira": "Zevevedir"}
# 1..199 and 300s live in Deredezed up to 100, Zevevedir above; the ambient 500s split at 514.
def home(name, value):
    if name in SHOPS: return SHOPS[name]
    if name in ("Povir", "Zalua", "Senes"): return "Deredezed"
    if name in ("Gaman", "Ponuxo", "Voker"): return "Zevevedir"
    if value < 100: return "Deredezed"
    if value < 200: return "Zevevedir"
    return "Deredezed" if value < 514 else "Zevevedir"

village_of = {n: home(n, v) for n, v in names}
UNLOCK = {"Deredezed": (3, 42), "Zevevedir": (44, 94)}
unlock = {}
for v in ("Deredezed", "Zevevedir"):
    givers = [n for n in levels if village_of[n] == v]
    lo, hi = UNLOCK[v]
    for i, n in enumerate(givers):
        unlock[n] = lo + round(i * (hi - lo) / max(1, len(givers) - 1))

CREATION_ROWS = {"Nuzor": ("Lantern", 12), "Refur": ("Kite", 25), "Mr_Dira": ("Bridge", 60)}

# ---- places: the bands between the two rows of buildings (mirrors VillageLayout.cs; the snapshot tests check it) ----
BOUNDS_X = 22.0
BANDS = [(2.3, 3.3), (-0.35, -2.05), (-3.0, -3.7), (-9.9, -10.7)]   # two rows of spots in each band
RESERVED = [  # spots kept free: the avatar's start, doorways, pick-ups, story zones, props
    (0, 0, 2.6), (-19.5, 4.1, 1.6), (0, 3.0, 1.6), (0, -7.5, 1.8),
    (-16, -1.2, 1.0), (-8, -1.2, 1.0), (3.5, -1.2, 1.0), (9.5, -1.2, 1.0), (16, -1.2, 1.0),
    (-21.5, -3.3, 1.6), (-19.0, -3.3, 1.6), (21.5, -3.3, 1.6), (-10, -10.3, 1.3), (10, -10.3, 1.3), (-21.5, -10.3, 1.3),
    (21.5, -10.3, 1.2), (-3, -4.6, 1.0),
]
SHOP_SPOT = (0.0, 3.0)
# The story carriers stand still where their steps need them, by day and by night.
CARRIERS = {"Zalua": (-2.0, -2.2), "Senes": (4.0, -2.6), "Ponuxo": (-1.0, -2.2), "Voker": (3.5, -2.8)}
# Two villagers the window tests look for keep their place in one phase (and nobody else takes it).
FIXED = {("Vedolet", "Day"): (4.5, -0.4), ("Nasar", "Night"): (-4.6, 2.8)}
# Where the story moves villagers, from a step on (by day and by night); a later step's moves add to the earlier ones.
MOVES = {
    # Ponuxo sends the hero to Voker "by the workshop" (75); he waits there behind its zone (76) until the bridge work.
    ("Zevevedir", 76): {"Voker": (12.0, -3.7)},
    # The workers go down to the river (92, its zone 93): Voker is back at the bank for the last plank (94).
    ("Zevevedir", 93): {"Voker": CARRIERS["Voker"]},
    # After the ending the two stay at the hero's side, where its cinematic left them.
    ("Deredezed", 104): {"Zalua": (-1.6, -0.4), "Senes": (1.6, -0.4)},
}
RESERVED += [(x, y, 1.5) for x, y in list(CARRIERS.values()) + list(FIXED.values())]

def spots(rng):
    out = []
    for lo_y, hi_y in BANDS:
        x = -BOUNDS_X
        row = 0
        while x <= BOUNDS_X:
            y = lo_y if row % 2 == 0 else hi_y
            if all((x - rx) ** 2 + (y - ry) ** 2 > r * r for rx, ry, r in RESERVED):
                out.append((round(x, 2), y))
            x += 1.9
            row += 1
    rng.shuffle(out)
    return out

def stroll_points(rng, x, y):
    pts = []
    for _ in range(rng.choice([1, 1, 2])):
        d = rng.uniform(1.2, 2.4) * rng.choice([-1, 1])
        px = max(-BOUNDS_X, min(BOUNDS_X, x + d))
        if all((px - rx) ** 2 + (y - ry) ** 2 > r * r for rx, ry, r in RESERVED):
            pts.append({"x": round(px, 2), "y": y, "z": 0})
    return pts

def snapshot(village, phase):
    rng = random.Random(f"{village}-{phase}")
    people = [n for n, _ in names if village_of[n] == village]
    free = spots(rng)
    assert len(free) >= len(people), (village, len(free), len(people))
    records = []
    for n in people:
        if n in SHOPS or n in CARRIERS:
            x, y = SHOP_SPOT if n in SHOPS else CARRIERS[n]
            records.append(dict(NPCName=dict(names)[n], Position=dict(x=x, y=y, z=0), IsActive=True, StrollPositions=[], ChanceToPatrol=0, SecondsInIdleState=0))
            continue
        x, y = FIXED.get((n, phase)) or free.pop()
        strolls = [] if (n, phase) in FIXED else stroll_points(rng, x, y) if rng.random() < (0.6 if phase == "Day" else 0.25) else []
        records.append(dict(NPCName=dict(names)[n], Position=dict(x=x, y=y, z=0), IsActive=True, StrollPositions=strolls,
                            ChanceToPatrol=round(rng.uniform(0.4, 0.9), 2) if strolls else 0,
                            SecondsInIdleState=rng.choice([4, 6, 8, 10, 12]) if strolls else 0))
    return {"NPCs": records}

# ---- catalogue rows ----
def rows(old):
    by_id = {r["NPC_Id"]: r for r in old}
    out = []
    for i, (n, _) in enumerate(names):
        prev = by_id.get(n, {})
        item, item_seq = CREATION_ROWS.get(n, ("", 0))
        out.append({
            "NPC_Id": n, "Current_State": "", "Human_Name": n, "Zidude_Name": n,
            "Human_Prefab_Path": f"Villagers/{n}_Human", "Zidude_Prefab_Path": f"Villagers/{n}_Zidude",
            "Level_Key": f"Challenge_{n}" if n in unlock else "", "Pool_Key": "", "Ordinal": i, "Completed": False,
            "ChallengeUnlockSequence": unlock.get(n, 0),
            "TriggerStoryProgression": prev.get("TriggerStoryProgression", ""),
            "StoryStarsRequired": prev.get("StoryStarsRequired", ""),
            "CreationItem_Id": item, "CreationItem_SequenceId": item_seq, "Is_Store": n in SHOPS,
        })
    return out

def write_template():
    text = open(TEMPLATE, encoding="utf-8").read()
    data = json.loads(text)
    key = text.index('"NPCS":')
    start = text.index("[", key)
    _, end = json.JSONDecoder().raw_decode(text, start)   # the list's own closing bracket
    body = json.dumps(rows(data["NPCS"]), indent=2, ensure_ascii=False)
    body = "\n".join(("  " + line) if i else line for i, line in enumerate(body.splitlines()))
    text = text[:start] + body + text[end:]
    assert json.loads(text).keys() == data.keys()
    open(TEMPLATE, "w", encoding="utf-8").write(text)

# ---- terms ----
def terms():
    out = []
    for i, (n, _) in enumerate(names):
        v = village_of[n]
        out.append(("NPC/" + n, NAMES[n] if n in NAMES else written(n)))
        rng = random.Random("barks-" + n)
        for age in AGES:
            pool = BARKS[(age, v)]
            for k, line in enumerate(rng.sample(pool, 3), 1):
                out.append((f"Chat/{n}/Bark/{age}_{k}", line))
                if age == "Early" and k == 1:
                    first = line
        out.append((f"Chat/{n}/Bark", first))
        if n in unlock:
            for kind, pool in CHALLENGE.items():
                out.append((f"Chat/{n}/{kind}", pool[(i + len(kind)) % len(pool)]))
        if n in CREATION_ROWS:
            out.append((f"Chat/{n}/CreationBark", CREATION[CREATION_ROWS[n][0]]))
        if n in SHOPS:
            out.append((f"Chat/{n}/Shop", SHOP[n]))
    return out

def write_terms():
    buf = io.StringIO()
    w = csv.writer(buf, lineterminator="\n")
    w.writerow(["Key"] + LANGS)
    for key, texts in terms():
        assert len(texts) == len(LANGS) and all(texts), key
        w.writerow([key] + texts)
    open(os.path.join(ROOT, "content/Localization/Villagers.csv"), "w", encoding="utf-8").write(buf.getvalue())

def later(first, moves):
    """The first snapshot with the moved villagers standing still at their new places."""
    records = json.loads(json.dumps(first["NPCs"]))
    for r in records:
        n = next(k for k, val in names if val == r["NPCName"])
        if n in moves:
            x, y = moves[n]
            r.update(Position=dict(x=x, y=y, z=0), StrollPositions=[], ChanceToPatrol=0, SecondsInIdleState=0)
    # The first snapshots' places stay as they are, so nobody else may stand or stroll at a new place.
    for r in records:
        n = next(k for k, val in names if val == r["NPCName"])
        for p in [r["Position"]] + r["StrollPositions"]:
            for m, (x, y) in moves.items():
                assert m == n or (p["x"] - x) ** 2 + (p["y"] - y) ** 2 > 1.2 ** 2, (n, "at", m)
    return {"NPCs": records}

# ---- snapshots and roster ----
def write_snapshots():
    for v in ("Deredezed", "Zevevedir"):
        out = {}
        for phase in ("Day", "Night"):
            first = snapshot(v, phase)
            out[(phase, 1)] = first
            moved = {}
            for (_, step) in sorted(k for k in MOVES if k[0] == v):
                moved.update(MOVES[(v, step)])
                out[(phase, step)] = later(first, moved)
        folder = os.path.join(ROOT, f"content/Resources/VillageSnapshots/{v}")
        for old in os.listdir(folder):
            os.remove(os.path.join(folder, old))
        for (phase, step), data in out.items():
            path = os.path.join(folder, f"Village_{v}_Sequence_{phase}_{step}.json")
            open(path, "w", encoding="utf-8").write(json.dumps(data, indent=2) + "\n")

def write_roster():
    def arr(v):
        people = [n for n, _ in names if village_of[n] == v]
        lines, line = [], "           "
        for n in people:
            item = f" NPCName.{n},"
            if len(line) + len(item) > 118:
                lines.append(line); line = "           "
            line += item
        lines.append(line)
        return "\n".join(lines)
    code = f"""namespace Vantor.Village
{{
    /// <summary>
    /// Who lives in which village. Written by tools/VillageMaker with the villagers' rows, terms and first
    /// snapshots; change the roster there and run it again.
    /// </summary>
    public static class VillageRoster
    {{
        public static readonly NPCName[] Deredezed =
        {{
{arr("Deredezed")}
        }};

        public static readonly NPCName[] Zevevedir =
        {{
{arr("Zevevedir")}
        }};

        public static NPCName[] Of(VillageType village) => village == VillageType.Village_Zevevedir ? Zevevedir : Deredezed;
    }}
}}
"""
    open(os.path.join(ROOT, "game/village/VillageRoster.cs"), "w", encoding="utf-8").write(code)

def write_notes():
    lines = ["| villager | village | role | challenge opens at |", "|---|---|---|---|"]
    for n, _ in names:
        role = "shop" if n in SHOPS else ("challenge" if n in unlock else "ambient")
        lines.append(f"| {n} | {village_of[n]} | {role} | {unlock.get(n, '')} |")
    return "\n".join(lines)

if __name__ == "__main__":
    write_template()
    write_terms()
    write_snapshots()
    write_roster()
    if "--table" in sys.argv: print(write_notes())
    for v in ("Deredezed", "Zevevedir"):
        print(v, sum(1 for n in village_of if village_of[n] == v), "villagers,", sum(1 for n in unlock if village_of[n] == v), "challenges")

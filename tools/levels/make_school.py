#!/usr/bin/env python3
"""Writes assets/levels/school.map, the school's floor plan.

The plan is described here as rectangles of rooms, doors, furniture and placements in world units
(x east, z north, 1 unit per cell) and written out as the text map the game reads. Run it after
changing the layout; the map file is what the game and the content-lint test use, and it stays
hand-readable. It prints the path distances the lint test checks, for tuning.

    python3 tools/levels/make_school.py
"""
import heapq
import math
import os

ORIGIN_X, ORIGIN_Z = -30, -26
WIDTH, DEPTH = 134, 98           # cells: x -30..104, z -26..72

grid = [[' '] * DEPTH for _ in range(WIDTH)]   # grid[i][j], j northward


def cell(x, z):
    return x - ORIGIN_X, z - ORIGIN_Z


def fill(x0, z0, x1, z1, ch, only=None):
    """Paints world rectangle [x0,x1) x [z0,z1)."""
    for x in range(x0, x1):
        for z in range(z0, z1):
            i, j = cell(x, z)
            if only is None or grid[i][j] in only:
                grid[i][j] = ch


def room(x0, z0, x1, z1, floor_ch):
    """A floor rectangle with a one-cell wall ring (walls never overwrite floor)."""
    fill(x0 - 1, z0 - 1, x1 + 1, z1 + 1, '#', only=' ')
    fill(x0, z0, x1, z1, floor_ch)


placements = []


def put(line):
    placements.append(line)


def fmt(v):
    return ('%g' % v)


# ---------------------------------------------------------------- rooms
HALL = ':'
# The hall ring: centre line x 0..80, z 0..50, 10 wide.
room(-5, -5, 85, 5, HALL)
room(-5, 45, 85, 55, HALL)
room(-5, -5, 5, 55, HALL)
room(75, -5, 85, 55, HALL)
fill(5, 5, 75, 45, '#')          # the courtyard block; rooms are carved out of it

# Courtyard
room(6, 22, 30, 28, '.')         # west cross corridor
room(50, 22, 74, 28, '.')        # east cross corridor
room(31, 16, 49, 34, ',')        # headmaster's room
room(6, 29, 30, 44, '.')         # cafeteria
room(50, 29, 74, 44, ',')        # principal's office
room(6, 6, 30, 21, '.')          # classroom 5
room(50, 6, 74, 21, ',')         # library
fill(5, 22, 6, 28, '.')          # archways from the west and east hall into the cross corridors
fill(74, 22, 75, 28, '.')
room(37, 6, 43, 15, '.')         # south corridor from the hall to the headmaster's room
room(37, 35, 43, 44, '.')        # north corridor
fill(37, 5, 43, 6, '.')          # their archways onto the hall
fill(37, 44, 43, 45, '.')

# South side
room(-5, -21, 19, -6, '.')       # classroom 1
room(20, -24, 60, -6, '-')       # lobby
room(61, -21, 85, -6, '.')       # classroom 2
# North side
room(-5, 56, 19, 71, '.')        # classroom 3
room(20, 56, 44, 71, ',')        # music room
room(45, 56, 69, 71, '.')        # classroom 4
# West side
room(-22, 1, -6, 18, '~')        # toilet
room(-28, 21, -6, 40, ',')       # teachers' lounge
fill(-23, 41, -6, 56, '#', only=' ')   # fake rooms behind the stuck doors
fill(86, 45, 103, 56, '#', only=' ')
fill(70, 56, 86, 66, '#', only=' ')
# East side
room(86, 1, 102, 19, '.')        # storage
room(86, 22, 98, 28, '=')        # stair corridor of the "second floor"
room(86, 29, 102, 44, '.')       # second floor wing
fill(92, 28, 98, 29, '=')        # stair landing into the wing


# ---------------------------------------------------------------- doors
doors = []


def door(did, kind, x, z, facing, width):
    """Door slot centred on (x, z); ns doors sit in an east-west wall (cells z..z+1)."""
    half = width // 2
    if facing == 'ns':
        fill(x - half, int(math.floor(z)), x - half + width, int(math.floor(z)) + 1, 'D')
    else:
        fill(int(math.floor(x)), z - half, int(math.floor(x)) + 1, z - half + width, 'D')
    doors.append(did)
    put(f"door {did} {fmt(x)} {fmt(z)} kind={kind} facing={facing} width={width}")


put("// Doors: kind normal | restricted | locked | stuck | noteBarrier | detentionBarrier")
door("LobbyGate", "noteBarrier", 40, -5.5, 'ns', 6)
door("Classroom1", "normal", 10, -5.5, 'ns', 4)
door("Classroom2", "normal", 70, -5.5, 'ns', 4)
door("Classroom3", "normal", 10, 55.5, 'ns', 4)
door("Music", "normal", 30, 55.5, 'ns', 4)
door("Classroom4", "normal", 60, 55.5, 'ns', 4)
door("Classroom5", "normal", 20, 21.5, 'ns', 4)
door("Cafeteria", "normal", 20, 44.5, 'ns', 4)
door("OfficeMain", "normal", 60, 28.5, 'ns', 4)
door("OfficeHall", "detentionBarrier", 60, 44.5, 'ns', 4)
door("Library", "normal", 60, 21.5, 'ns', 4)
door("HeadmasterWest", "restricted", 30.5, 25, 'ew', 4)
door("HeadmasterEast", "normal", 49.5, 25, 'ew', 4)
door("Toilet", "restricted", -5.5, 9, 'ew', 4)
door("Lounge", "normal", -5.5, 33, 'ew', 4)
door("Storage", "locked", 85.5, 9, 'ew', 4)
door("SecondFloor", "normal", 85.5, 25, 'ew', 4)
door("HeadmasterSouth", "normal", 40, 15.5, 'ns', 4)
door("HeadmasterNorth", "normal", 40, 34.5, 'ns', 4)
door("StuckNorth", "stuck", 80, 55.5, 'ns', 4)
door("StuckEast", "stuck", 85.5, 48, 'ew', 4)
door("StuckWest", "stuck", -5.5, 48, 'ew', 4)


# ---------------------------------------------------------------- furniture
def block(x0, z0, x1, z1, ch):
    fill(x0, z0, x1, z1, ch, only='.,-~=')


def desks(x0, z0, x1, z1, aisle_x):
    """Rows of two-seat desks (2x1) with 3-unit gaps, keeping 3 units either side of the door axis."""
    x = x0 + 3
    while x + 2 <= x1 - 3:
        if x + 2 <= aisle_x - 3 or x >= aisle_x + 3:
            for z in range(z0 + 3, z1 - 4, 4):
                block(x, z, x + 2, z + 1, 't')
            x += 5
        else:
            x += 1


desks(-5, -21, 19, -6, 10)
block(2, -19, 6, -18, 't')       # teacher's desk, classroom 1
desks(61, -21, 85, -6, 70)
block(75, -19, 79, -18, 't')
desks(-5, 56, 19, 71, 10)
block(2, 68, 6, 69, 't')
desks(45, 56, 69, 71, 60)
block(49, 68, 53, 69, 't')
for x in (8, 27):               # classroom 5: desks west and east of the door axis
    for z in (9, 13):
        block(x - 1, z, x + 3, z + 1, 't')
block(11, 9, 14, 10, 't')
block(11, 13, 14, 14, 't')
block(26, 9, 28, 10, 't')

# Library: long shelves, an aisle down the door axis x = 60
for z in (9, 13, 17):
    block(51, z, 56, z + 1, 'T')
    block(65, z, 73, z + 1, 'T')
block(52, 6, 56, 7, 't')          # reading table

# Cafeteria tables and the serving counter
for x in (9, 25):
    for z in (32, 37):
        block(x - 1, z, x + 3, z + 2, 't')
block(7, 42, 16, 43, 't')

# Office: the principal's desk and filing cabinets
block(52, 40, 56, 42, 't')
block(72, 31, 73, 39, 'T')

# Headmaster's room: a desk by the north wall; the middle stays open for sight lines
block(43, 31, 47, 32, 't')

# Teachers' lounge: a table, sofas and lockers
block(-20, 28, -16, 31, 't')
block(-26, 24, -24, 30, 'b')
block(-27, 38, -17, 39, 'T')

# Toilet: stall partitions along the west wall, sinks along the south wall
for z in (4, 7, 10, 13, 16):
    block(-22, z, -19, z + 1, 'S')
block(-15, 1, -10, 2, 'c')

# Music room: piano and risers
block(22, 66, 26, 68, 't')
block(34, 60, 40, 61, 'b')
block(34, 64, 40, 65, 'b')

# Storage: shelves
for z in (4, 8, 12, 16):
    block(90, z, 100, z + 1, 'T')

# Lobby: trophy case and benches
block(20, -23, 22, -14, 'T')
block(58, -23, 60, -14, 'T')
block(28, -23, 33, -22, 'b')
block(47, -23, 52, -22, 'b')

# Second floor wing: lockers
block(87, 40, 93, 41, 'T')
block(100, 31, 101, 41, 'T')


# ---------------------------------------------------------------- nodes
nodes = {}
links = {}


def node(nid, x, z):
    assert nid not in nodes, nid
    nodes[nid] = (x, z)
    links[nid] = []


def link(a, b):
    assert b not in links[a], (a, b)
    links[a].append(b)
    links[b].append(a)


def chain(*ids):
    for a, b in zip(ids, ids[1:]):
        link(a, b)


# Hall ring, every 10 units along the centre line, corners included.
south = []
north = []
for x in range(0, 81, 10):
    node(f"S{x}", x, 0)
    node(f"N{x}", x, 50)
    south.append(f"S{x}")
    north.append(f"N{x}")
west = ["S0"]
east = ["S80"]
for z in (9, 17, 25, 33, 41):
    node(f"W{z}", 0, z)
    node(f"E{z}", 80, z)
    west.append(f"W{z}")
    east.append(f"E{z}")
west.append("N0")
east.append("N80")
chain(*south)
chain(*north)
chain(*west)
chain(*east)


def spur(hall, did, dx, dz, rid, rx, rz):
    """Hall node -> doorway node -> room node, in one straight line."""
    node(did, dx, dz)
    node(rid, rx, rz)
    chain(hall, did, rid)


spur("S10", "C1.Door", 10, -5.5, "C1", 10, -13)
spur("S40", "Lobby.Door", 40, -5.5, "Lobby", 40, -14)
spur("S70", "C2.Door", 70, -5.5, "C2", 70, -13)
spur("N10", "C3.Door", 10, 55.5, "C3", 10, 63)
spur("N30", "Music.Door", 30, 55.5, "Music", 30, 63)
spur("N60", "C4.Door", 60, 55.5, "C4", 60, 63)
spur("N20", "Cafeteria.Door", 20, 44.5, "Cafeteria", 20, 35)
spur("W9", "Toilet.Door", -5.5, 9, "Toilet", -12, 9)
spur("W33", "Lounge.Door", -5.5, 33, "Lounge", -14, 33)
node("Lounge.Back", -22, 33)
link("Lounge", "Lounge.Back")

# Cross corridors through the headmaster's room
node("X10", 10, 25)
node("X20", 20, 25)
node("Head.WestDoor", 30.5, 25)
node("Head", 40, 25)
node("Head.EastDoor", 49.5, 25)
node("X60", 60, 25)
node("X70", 70, 25)
chain("W25", "X10", "X20", "Head.WestDoor", "Head", "Head.EastDoor", "X60", "X70", "E25")
node("Y10", 40, 10)
node("Head.SouthDoor", 40, 15.5)
node("Head.NorthDoor", 40, 34.5)
node("Y40", 40, 40)
chain("S40", "Y10", "Head.SouthDoor", "Head", "Head.NorthDoor", "Y40", "N40")
node("C5.Door", 20, 21.5)
node("C5", 20, 13)
chain("X20", "C5.Door", "C5")
node("Library.Door", 60, 21.5)
node("Library", 60, 13)
chain("X60", "Library.Door", "Library")
node("Office.Door", 60, 28.5)
node("Office", 60, 36)
node("Office.HallDoor", 60, 44.5)
chain("X60", "Office.Door", "Office", "Office.HallDoor", "N60")

# The "second floor"
node("Stairs.Door", 85.5, 25)
node("Stairs", 95, 25)
node("Wing", 95, 34)
node("Wing.West", 89, 34)
chain("E25", "Stairs.Door", "Stairs", "Wing", "Wing.West")

put("")
put("// Patrol nodes: every junction and corner, every ~10 units along the hall, one per doorway and room")
for nid, (x, z) in nodes.items():
    put(f"node {nid} {fmt(x)} {fmt(z)} links={','.join(links[nid])}")

# ---------------------------------------------------------------- other placements
put("")
put("start 40 -10 yaw=0")
put("exit 40 -21 yaw=180")
put("")
put("// Rooms: a representative point (teleport or meeting spot) and the floor area x0,z0,x1,z1")
rooms = {
    "PrincipalOffice": (62, 36, 180, (50, 29, 74, 44)),
    "HeadmasterRoom": (40, 25, 0, (31, 16, 49, 34)),
    "Toilet": (-12, 9, 90, (-22, 1, -6, 18)),
    "Library": (60, 11, 0, (50, 6, 74, 21)),
    "TeachersLounge": (-14, 33, 90, (-28, 21, -6, 40)),
    "Classroom1": (10, -13, 0, (-5, -21, 19, -6)),
    "Classroom2": (70, -13, 0, (61, -21, 85, -6)),
    "Classroom3": (10, 63, 180, (-5, 56, 19, 71)),
    "Classroom4": (60, 63, 180, (45, 56, 69, 71)),
    "Classroom5": (20, 13, 0, (6, 6, 30, 21)),
    "Cafeteria": (20, 35, 0, (6, 29, 30, 44)),
    "MusicRoom": (30, 63, 180, (20, 56, 44, 71)),
    "Storage": (94, 10, 270, (86, 1, 102, 19)),
    "SecondFloor": (95, 34, 0, (86, 29, 102, 44)),
    "Lobby": (40, -10, 0, (20, -24, 60, -6)),
}
for name, (x, z, yaw, (a, b, c, d)) in rooms.items():
    put(f"room {name} {fmt(x)} {fmt(z)} yaw={yaw} area={a},{b},{c},{d}")

put("")
put("// Random groups: how many of their members are switched on per run")
put("group Notebooks count=6")
put("group Vending count=1")
put("")
put("// Notebook spots: a fixed one near the start, the others drawn from the group")
notebooks = [
    ("Lobby", 30, -15, None),
    ("Classroom1", 3, -10, "Notebooks"),
    ("Classroom2", 80, -10, "Notebooks"),
    ("Classroom3", 16, 60, "Notebooks"),
    ("Classroom4", 51.5, 61.5, "Notebooks"),
    ("Classroom5", 24, 17, "Notebooks"),
    ("Music", 40, 68, "Notebooks"),
    ("Library", 58, 15, "Notebooks"),
    ("Cafeteria", 14, 40, "Notebooks"),
    ("Storage", 95, 6, "Notebooks"),
    ("Lounge", -24, 36, "Notebooks"),
    ("SecondFloor", 97, 42, "Notebooks"),
    ("Toilet", -14, 15, "Notebooks"),
]
for nid, x, z, group in notebooks:
    put(f"notebook {nid} {fmt(x)} {fmt(z)}" + (f" group={group}" if group else ""))

put("")
put("// Item placeholders (the run core shuffles them)")
items = [
    ("I01", 25, -9), ("I02", 55, -20), ("I03", -2, -20), ("I04", 83, -19),
    ("I05", 2, 3), ("I06", 78, 47), ("I07", 28, 52), ("I08", -3, 30),
    ("I09", 10, 19), ("I10", 72, 8), ("I11", 28, 42), ("I12", 45, 20),
    ("I13", 0, 69), ("I14", 42, 58), ("I15", 67, 69), ("I16", -20, 20 + 2),
    ("I17", 90, 34), ("I18", 72, 42), ("I19", -10, 4),
]
for iid, x, z in items:
    put(f"item {iid} {fmt(x)} {fmt(z)} y=0.1")

put("")
put("// Props: what they are comes from type=")
props = [
    ("VendingA", 10, 29.6, 0, "VendingMachine", "Vending"),
    ("VendingB", 28.4, 40, 270, "VendingMachine", "Vending"),
    ("PayPhone", 84.4, 16, 270, "PayPhone", None),
    # The key-lock hangs on the wall face beside the storage door it opens.
    ("StorageKeyLock", 85, 12.5, 270, "KeyLock", None, "door=Storage"),
    ("Cassette", 23, 66.5, 180, "Cassette", None),
    ("EmergencyButton", 73.6, 41, 270, "EmergencyButton", None),
    ("OfficePortal", 51, 31, 90, "Portal", None),
    ("BlindPortal", 101.4, 36, 270, "BlindPortal", None),
    ("ExitDoors", 40, -24.4, 180, "ExitDoors", None),
    ("BoardC1", 10, -20.6, 180, "Blackboard", None),
    ("BoardC2", 70, -20.6, 180, "Blackboard", None),
    ("BoardC3", 10, 70.6, 0, "Blackboard", None),
    ("BoardC4", 60, 70.6, 0, "Blackboard", None),
    ("BoardC5", 20, 6.4, 180, "Blackboard", None),
    ("ExitSignWest", 0, 4.6, 180, "ExitSign", None),
    ("ExitSignEast", 80, 4.6, 180, "ExitSign", None),
    ("ExitSignSouth", 40, -4.6, 180, "ExitSign", None),
]
for pid, x, z, yaw, ptype, group, *extra in props:
    put(f"prop {pid} {fmt(x)} {fmt(z)} type={ptype} yaw={yaw}" + (f" group={group}" if group else "") + "".join(" " + e for e in extra))

put("")
put("// Character spots (home= is the patrol node a character returns to)")
chars = [
    ("Tarvel", -14, 33, 90, "Lounge"),
    ("Principal", 40, 50, 90, "N40"),
    ("Granny", 36, 29, 180, "Head"),
    ("Playtime", 0, 17, 0, "W17"),
    ("FirstPrize", 80, 33, 180, "E33"),
    ("Sweeper", 70, 50, 270, "N70"),
    ("Crafters", 20, 0, 90, "S20"),
    ("Bully", 10, 25, 90, "X10"),
    ("Bean", 70, 25, 270, "X70"),
    ("Nerd", 60, 0, 270, "S60"),
    ("CameraMan", 60, 13, 0, "Library"),
    ("SpeakerMan", 30, 63, 180, "Music"),
    ("ToiletMan", -14, 9, 90, "Toilet"),
    ("YellingBaby", 20, 35, 0, "Cafeteria"),
    ("Ally", 10, -13, 0, "C1"),
    ("Pet", 70, -13, 0, "C2"),
]
for cid, x, z, yaw, home in chars:
    put(f"character {cid} {fmt(x)} {fmt(z)} yaw={yaw} home={home}")

put("")
put("// Trigger zones: x z width depth (centred)")
put("zone Things.ToiletDoor -3 9 4 6")
put("zone Things.SecondFloor 89 25 4 6")
put("zone Things.SpeakerMan 30 60 8 6")

put("")
put("// Ceiling lamps: along the hall every 10 units and in every room")
lamps = set()
for x in range(5, 80, 10):
    lamps.add((x, 0)); lamps.add((x, 50))
for z in range(5, 50, 10):
    lamps.add((0, z)); lamps.add((80, z))
for name, (x, z, yaw, (a, b, c, d)) in rooms.items():
    lamps.add(((a + c) / 2, (b + d) / 2))
lamps |= {(18, 25), (62, 25), (92, 25)}
for x, z in sorted(lamps):
    put(f"light {fmt(x)} {fmt(z)} y=4")


# ---------------------------------------------------------------- checks while authoring
def walkable(i, j, locked_open=False):
    c = grid[i][j]
    if c in ':.,-~=':
        return True
    return c == 'D'


def door_cells():
    """doorway cell -> door kind, from the door lines."""
    out = {}
    for line in placements:
        if not line.startswith("door "):
            continue
        t = line.split()
        x, z = float(t[2]), float(t[3])
        kv = dict(s.split('=') for s in t[4:])
        w = int(kv['width'])
        if kv['facing'] == 'ns':
            for k in range(w):
                out[cell(int(x - w // 2) + k, int(math.floor(z)))] = kv['kind']
        else:
            for k in range(w):
                out[cell(int(math.floor(x)), int(z - w // 2) + k)] = kv['kind']
    return out


kinds = door_cells()


def passable(i, j, with_key):
    c = grid[i][j]
    if c in ':.,-~=':
        return True
    if c == 'D':
        k = kinds[(i, j)]
        return k != 'stuck' and (with_key or k != 'locked')
    return False


def dijkstra(sources, with_key=True):
    dist = {s: 0.0 for s in sources}
    pq = [(0.0, s) for s in sources]
    while pq:
        d, (i, j) = heapq.heappop(pq)
        if d > dist[(i, j)]:
            continue
        for di in (-1, 0, 1):
            for dj in (-1, 0, 1):
                if di == 0 and dj == 0:
                    continue
                a, b = i + di, j + dj
                if not passable(a, b, with_key):
                    continue
                if di and dj and not (passable(i + di, j, with_key) and passable(i, j + dj, with_key)):
                    continue
                nd = d + (1.4142135 if di and dj else 1.0)
                if nd < dist.get((a, b), 1e9):
                    dist[(a, b)] = nd
                    heapq.heappush(pq, (nd, (a, b)))
    return dist


if __name__ == "__main__":
    a, b, c, d = rooms["HeadmasterRoom"][3]
    head = [cell(x, z) for x in range(a, c) for z in range(b, d) if passable(*cell(x, z), True)]
    dh = dijkstra(head)
    floor = [(i, j) for i in range(WIDTH) for j in range(DEPTH) if passable(i, j, True)]
    far = max(floor, key=lambda p: dh.get(p, 1e9))
    print("floor cells", len(floor), "unreached", sum(1 for p in floor if p not in dh))
    print("farthest from headmaster's room: %.1f at world (%d, %d)" % (dh[far], far[0] + ORIGIN_X, far[1] + ORIGIN_Z))
    ds = dijkstra([cell(40, -10)], with_key=False)
    lounge = cell(-14, 33)
    print("start -> lounge node %.1f" % ds[lounge])
    dl = dijkstra([lounge], with_key=False)
    print("lounge -> office %.1f, pay phone %.1f" % (dl[cell(62, 36)], dl[cell(83, 16)]))
    print("doors", len(doors), "nodes", len(nodes), "notebooks", len(notebooks), "items", len(items))

    out = []
    out.append("// The school. Generated by tools/levels/make_school.py; edit there and rerun.")
    out.append("// x runs east, z north; 1 world unit per cell; the first grid row is the north edge.")
    out.append("[map]")
    out.append("name School")
    out.append("cell 1")
    out.append(f"origin {ORIGIN_X} {ORIGIN_Z}")
    out.append(f"size {WIDTH} {DEPTH}")
    out.append("wallHeight 9")
    out.append("ceilingHeight 4.2")
    out.append("doorHeight 3")
    out.append("")
    out.append("[legend]")
    out.append("' ' void")
    out.append("# wall material=paint")
    out.append(": floor hall floor=hallTile")
    out.append(". floor floor=tile")
    out.append(", floor floor=wood")
    out.append("- floor floor=marble")
    out.append("~ floor floor=ceramic")
    out.append("= floor floor=stairs")
    out.append("D doorway floor=tile")
    out.append("t furniture height=0.8 material=wood")
    out.append("b furniture height=0.6 material=fabric")
    out.append("c furniture height=1 material=porcelain")
    out.append("T tallFurniture height=2.6 material=shelf")
    out.append("S tallFurniture height=2.2 material=partition")
    out.append("")
    out.append("[grid]")
    for j in range(DEPTH - 1, -1, -1):
        out.append(''.join(grid[i][j] for i in range(WIDTH)).rstrip())
    out.append("")
    out.append("[placements]")
    out.extend(placements)
    here = os.path.dirname(os.path.abspath(__file__))
    path = os.path.join(here, "..", "..", "assets", "levels", "school.map")
    with open(path, "w") as f:
        f.write("\n".join(out) + "\n")
    print("wrote", os.path.normpath(path))

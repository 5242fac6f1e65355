using Slate;

namespace HallPass.Content.Levels;

// The music room's furniture: its table is a grand piano with a stool, its risers rows of players' chairs,
// each with a music stand. Everything stays inside the plan boxes the colliders already fill.
public static partial class LevelDresser
{
    private sealed partial class Dressing
    {
        private Material? pianoLacquer, pianoKeys;

        private Material PianoLacquer => pianoLacquer ??= new Material("Piano lacquer") { color = new Color(0.11f, 0.1f, 0.11f) };
        private Material PianoKeys => pianoKeys ??= new Material("Piano keys") { color = new Color(0.86f, 0.84f, 0.78f) };

        // A grand piano along the box's long side: the curved case stepped in three boxes, a propped lid,
        // three legs, the keyboard on the west or south end, and a stool in front of it.
        private void Piano(LevelBox box)
        {
            var lacquer = new SurfaceBuilder();
            var keys = new SurfaceBuilder();
            var stool = new SurfaceBuilder();
            bool alongX = box.MaxX - box.MinX >= box.MaxZ - box.MinZ;
            float length = alongX ? box.MaxX - box.MinX : box.MaxZ - box.MinZ;
            float width = alongX ? box.MaxZ - box.MinZ : box.MaxX - box.MinX;
            // Local frame: s from the keyboard end along the box, t across it from its middle.
            float s0 = 0.75f, s1 = MathF.Min(length - 0.1f, s0 + 2.3f), half = MathF.Min(width / 2f - 0.1f, 0.75f);
            float mid = alongX ? (box.MinZ + box.MaxZ) / 2f : (box.MinX + box.MaxX) / 2f;
            float origin = alongX ? box.MinX : box.MinZ;
            void Block(SurfaceBuilder s, float a0, float a1, float t0, float t1, float y0, float y1, BoxFaces faces = BoxFaces.All)
            {
                Vector3 min = alongX ? new Vector3(origin + a0, y0, mid + t0) : new Vector3(mid + t0, y0, origin + a0);
                Vector3 max = alongX ? new Vector3(origin + a1, y1, mid + t1) : new Vector3(mid + t1, y1, origin + a1);
                s.Box(min, max, faces);
            }

            const float caseBottom = 0.62f, caseTop = 0.98f;
            float span = s1 - s0;
            // The case narrows toward the tail on one side, as a grand's bent side does.
            Block(lacquer, s0, s0 + span * 0.55f, -half, half, caseBottom, caseTop);
            Block(lacquer, s0 + span * 0.55f, s0 + span * 0.8f, -half, half * 0.55f, caseBottom, caseTop);
            Block(lacquer, s0 + span * 0.8f, s1, -half, half * 0.05f, caseBottom, caseTop);
            // The lid, propped open over the strings.
            Block(lacquer, s0 + 0.25f, s0 + span * 0.75f, half - 0.04f, half, caseTop, caseTop + 0.75f);
            Block(lacquer, s0 + span * 0.6f, s0 + span * 0.62f, half * 0.3f, half * 0.3f + 0.02f, caseTop, caseTop + 0.6f);
            // Legs and the lyre under the keyboard.
            foreach ((float a, float t) in new[] { (s0 + 0.15f, -half + 0.12f), (s0 + 0.15f, half - 0.18f), (s1 - 0.35f, -half + 0.2f) })
                Block(lacquer, a, a + 0.08f, t, t + 0.08f, 0f, caseBottom, BoxFaces.Sides);
            Block(lacquer, s0 + 0.05f, s0 + 0.1f, -0.1f, 0.1f, 0.08f, caseBottom, BoxFaces.Sides);
            // Keyboard: a key bed sticking out of the case, white keys on top, a strip of black keys behind.
            Block(lacquer, s0 - 0.3f, s0, -half, half, caseBottom + 0.1f, caseBottom + 0.2f);
            Block(keys, s0 - 0.28f, s0 - 0.08f, -half + 0.06f, half - 0.06f, caseBottom + 0.2f, caseBottom + 0.23f, BoxFaces.AllButBottom);
            for (float t = -half + 0.1f; t < half - 0.12f; t += 0.11f)
                Block(lacquer, s0 - 0.1f, s0 - 0.02f, t, t + 0.05f, caseBottom + 0.23f, caseBottom + 0.25f, BoxFaces.AllButBottom);
            // The stool.
            Block(stool, 0.08f, 0.42f, -0.35f, 0.35f, 0.44f, 0.5f);
            foreach (float t in new[] { -0.3f, 0.26f })
            {
                Block(stool, 0.1f, 0.14f, t, t + 0.04f, 0f, 0.44f, BoxFaces.Sides);
                Block(stool, 0.36f, 0.4f, t, t + 0.04f, 0f, 0.44f, BoxFaces.Sides);
            }
            Piece("Piano", box.Layer, PianoLacquer, lacquer);
            Piece("Piano keys", box.Layer, PianoKeys, keys);
            Piece("Piano stool", box.Layer, Palette.TeacherWood, stool);
        }

        // A riser: one player's chair per cell and a music stand in front of each, all facing the piano.
        private void PlayersChairs(LevelBox box, string room)
        {
            var shells = new SurfaceBuilder();
            var steel = new SurfaceBuilder();
            float facing = TowardPiano(box, room);
            bool alongX = box.MaxX - box.MinX >= box.MaxZ - box.MinZ;
            for (int i = box.Cells.I0; i < box.Cells.I1; i++)
                for (int j = box.Cells.J0; j < box.Cells.J1; j++)
                {
                    Vector3 c = map.CellCenter(i, j);
                    // Along the row the chair is centred; across it the chair sits back and the stand forward.
                    Vector3 Across(float d) => alongX ? new Vector3(c.x, 0f, c.z + facing * d) : new Vector3(c.x + facing * d, 0f, c.z);
                    Vector3 seat = Across(-0.18f), stand = Across(0.36f);
                    Vector3 halfSeat = alongX ? new Vector3(0.21f, 0f, 0.2f) : new Vector3(0.2f, 0f, 0.21f);
                    shells.Box(new Vector3(seat.x - halfSeat.x, 0.42f, seat.z - halfSeat.z), new Vector3(seat.x + halfSeat.x, 0.46f, seat.z + halfSeat.z), BoxFaces.All);
                    Vector3 back = Across(-0.38f);
                    Vector3 halfBack = alongX ? new Vector3(0.21f, 0f, 0.02f) : new Vector3(0.02f, 0f, 0.21f);
                    shells.Box(new Vector3(back.x - halfBack.x, 0.55f, back.z - halfBack.z), new Vector3(back.x + halfBack.x, 0.85f, back.z + halfBack.z), BoxFaces.All);
                    Legs(steel, seat.x - halfSeat.x + 0.02f, seat.z - halfSeat.z + 0.02f, seat.x + halfSeat.x - 0.02f, seat.z + halfSeat.z - 0.02f, 0.42f, 0.03f);
                    // Stand: a foot, a pole and a desk tilted toward the chair (stepped in two boxes).
                    steel.Box(new Vector3(stand.x - 0.15f, 0f, stand.z - 0.15f), new Vector3(stand.x + 0.15f, 0.02f, stand.z + 0.15f), BoxFaces.AllButBottom);
                    steel.Box(new Vector3(stand.x - 0.015f, 0.02f, stand.z - 0.015f), new Vector3(stand.x + 0.015f, 1.0f, stand.z + 0.015f), BoxFaces.Sides);
                    Vector3 halfDesk = alongX ? new Vector3(0.24f, 0f, 0.012f) : new Vector3(0.012f, 0f, 0.24f);
                    Vector3 lean = Across(0.03f) - c;
                    steel.Box(new Vector3(stand.x - halfDesk.x, 1.0f, stand.z - halfDesk.z), new Vector3(stand.x + halfDesk.x, 1.16f, stand.z + halfDesk.z), BoxFaces.All);
                    steel.Box(new Vector3(stand.x + lean.x - halfDesk.x, 1.16f, stand.z + lean.z - halfDesk.z), new Vector3(stand.x + lean.x + halfDesk.x, 1.3f, stand.z + lean.z + halfDesk.z), BoxFaces.All);
                }
            Piece("Players' chairs", box.Layer, Palette.ChairShell, shells);
            Piece("Chair frames and stands", box.Layer, Palette.SteelFrame, steel);
        }

        /// <summary>+1 when the room's piano (its wood furniture) lies on the +z (or +x) side of the row, else −1.</summary>
        private float TowardPiano(LevelBox row, string room)
        {
            bool alongX = row.MaxX - row.MinX >= row.MaxZ - row.MinZ;
            foreach (LevelBox b in plan.Boxes)
                if (b.Role == LevelRole.Furniture && b.Material == "wood" && RoomOf(b) == room)
                    return alongX ? ((b.MinZ + b.MaxZ) / 2f > (row.MinZ + row.MaxZ) / 2f ? 1f : -1f)
                                  : ((b.MinX + b.MaxX) / 2f > (row.MinX + row.MaxX) / 2f ? 1f : -1f);
            return 1f;
        }
    }
}

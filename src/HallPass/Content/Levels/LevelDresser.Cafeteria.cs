using Slate;

namespace HallPass.Content.Levels;

// The cafeteria's furniture: lunch tables with their benches fixed to the frame, and the serving counter
// with its rail and sneeze guard, each inside the plan box its collider fills.
public static partial class LevelDresser
{
    private sealed partial class Dressing
    {
        // A table down the middle of the box, a bench along each long side.
        private void LunchTable(LevelBox box)
        {
            var top = new SurfaceBuilder();
            var seats = new SurfaceBuilder();
            var steel = new SurfaceBuilder();
            bool alongX = box.MaxX - box.MinX >= box.MaxZ - box.MinZ;
            float a0 = (alongX ? box.MinX : box.MinZ) + 0.08f, a1 = (alongX ? box.MaxX : box.MaxZ) - 0.08f;
            float t0 = alongX ? box.MinZ : box.MinX, t1 = alongX ? box.MaxZ : box.MaxX, tm = (t0 + t1) / 2f;
            void Block(SurfaceBuilder s, float b0, float b1, float c0, float c1, float y0, float y1, BoxFaces faces = BoxFaces.All) =>
                s.Box(alongX ? new Vector3(b0, y0, c0) : new Vector3(c0, y0, b0), alongX ? new Vector3(b1, y1, c1) : new Vector3(c1, y1, b1), faces);

            float y = box.VisualTop - 0.05f;
            Block(top, a0, a1, tm - 0.42f, tm + 0.42f, y, box.VisualTop);
            foreach ((float c0, float c1) in new[] { (t0 + 0.06f, t0 + 0.38f), (t1 - 0.38f, t1 - 0.06f) })
                Block(seats, a0 + 0.1f, a1 - 0.1f, c0, c1, 0.42f, 0.46f);
            // The frame: a foot across the whole width near each end, posts up to the top and the benches.
            foreach (float a in new[] { a0 + 0.35f, (a0 + a1) / 2f, a1 - 0.4f })
            {
                Block(steel, a, a + 0.05f, t0 + 0.1f, t1 - 0.1f, 0.02f, 0.07f, BoxFaces.AllButBottom);
                Block(steel, a, a + 0.05f, tm - 0.03f, tm + 0.03f, 0.07f, y, BoxFaces.Sides);
                Block(steel, a, a + 0.05f, t0 + 0.2f, t0 + 0.25f, 0.07f, 0.42f, BoxFaces.Sides);
                Block(steel, a, a + 0.05f, t1 - 0.25f, t1 - 0.2f, 0.07f, 0.42f, BoxFaces.Sides);
                Block(steel, a, a + 0.05f, t0 + 0.2f, t1 - 0.2f, 0.38f, 0.42f, BoxFaces.All);
            }
            Piece("Lunch table top", box.Layer, Palette.TableTop, top);
            Piece("Lunch benches", box.Layer, Palette.ChairShell, seats);
            Piece("Lunch table frames", box.Layer, Palette.SteelFrame, steel);
        }

        // A long counter: a steel top over a panelled body, a tray rail on the diners' side and a guard above.
        private void ServingCounter(LevelBox box)
        {
            var body = new SurfaceBuilder();
            var steel = new SurfaceBuilder();
            var trays = new SurfaceBuilder();
            bool alongX = box.MaxX - box.MinX >= box.MaxZ - box.MinZ;
            float a0 = (alongX ? box.MinX : box.MinZ) + 0.04f, a1 = (alongX ? box.MaxX : box.MaxZ) - 0.04f;
            float t0 = (alongX ? box.MinZ : box.MinX) + 0.1f, t1 = (alongX ? box.MaxZ : box.MaxX) - 0.1f, tm = (t0 + t1) / 2f;
            void Block(SurfaceBuilder s, float b0, float b1, float c0, float c1, float y0, float y1, BoxFaces faces = BoxFaces.All) =>
                s.Box(alongX ? new Vector3(b0, y0, c0) : new Vector3(c0, y0, b0), alongX ? new Vector3(b1, y1, c1) : new Vector3(c1, y1, b1), faces);

            float counter = MathF.Min(box.VisualTop, 0.9f);
            Block(body, a0, a1, t0, t1, 0f, counter - 0.04f, BoxFaces.Sides);
            Block(steel, a0, a1, t0 - 0.04f, t1 + 0.04f, counter - 0.04f, counter);
            // Tray rails on both long sides (the room's side is not known here; both read right).
            foreach ((float c0, float c1) in new[] { (t0 - 0.1f, t0 - 0.06f), (t1 + 0.06f, t1 + 0.1f) })
                Block(steel, a0, a1, c0, c1, counter - 0.1f, counter - 0.07f);
            // The sneeze guard: posts and a top shelf.
            for (float a = a0 + 0.3f; a < a1 - 0.2f; a += 1.5f) Block(steel, a, a + 0.03f, tm - 0.015f, tm + 0.015f, counter, counter + 0.45f, BoxFaces.Sides);
            Block(steel, a0 + 0.2f, a1 - 0.2f, tm - 0.15f, tm + 0.15f, counter + 0.45f, counter + 0.47f);
            // A stack of trays every few metres.
            for (float a = a0 + 0.6f; a < a1 - 0.5f; a += 2.5f) Block(trays, a, a + 0.45f, tm - 0.17f, tm + 0.17f, counter, counter + 0.08f, BoxFaces.AllButBottom);
            Piece("Serving counter", box.Layer, Palette.Counter, body);
            Piece("Serving counter steel", box.Layer, Palette.SteelFrame, steel);
            Piece("Trays", box.Layer, Palette.ChairShell, trays);
        }
    }
}

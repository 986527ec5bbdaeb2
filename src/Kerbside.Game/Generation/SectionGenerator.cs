using System.Numerics;
using Kerbside.Game.Level;
using Kerbside.Game.Planning;

namespace Kerbside.Game.Generation;

/// <summary>
/// Makes a level section from a seed and a difficulty (1 to 10): a car park behind a street,
/// rows of bays filled with parked cars, pillars, cones and sometimes a gate, one to three cars
/// to park in bays of every kind (nose first, backed in, at the kerb between two cars, on a pad,
/// through a hand-over), traffic in the street, a briefing and a time limit. Higher
/// difficulties narrow the bays and aisles, fill more of them, add cars, traffic and obstacles,
/// and leave less time. The same seed and difficulty always give the same file. The draft is
/// planned here; whether the autopilot wins it is for <see cref="SectionFactory"/> to find out.
/// </summary>
public static class SectionGenerator
{
    public const int MinDifficulty = 1;
    public const int MaxDifficulty = 10;

    /// <summary>Search steps per drive when planning a draft.</summary>
    public const int GenerationBudget = 10000;

    private const float BayLength = 5.6f;
    private const float LotHalfWidth = 24f;
    private const float LotNorth = 17f;
    private const float StreetNorth = -31f;
    private const float StripZ = -33.2f;
    private const float NorthLane = -37f;
    private const float SouthLane = -42f;

    private static readonly string[] Colours =
        ["#C0392B", "#2980B9", "#27AE60", "#F39C12", "#8E44AD", "#16A085", "#D35400", "#2C3E50", "#F1C40F", "#7F8C8D", "#E74C3C", "#1ABC9C", "#ECF0F1", "#34495E"];

    private static readonly string[] ColourNames =
        ["red", "blue", "green", "orange", "purple", "teal", "copper", "navy", "yellow", "grey", "scarlet", "mint", "white", "slate"];

    private static readonly string[] Adjectives = ["Quiet", "Busy", "Narrow", "Late", "Early", "Crowded", "Windy", "Sunday", "Market", "Back"];

    private static readonly string[] Nouns = ["Yard", "Lot", "Corner", "Row", "Lane", "Court", "Depot", "Square", "Forecourt", "Arcade"];

    /// <summary>The time limit's share over the planned time: generous at difficulty 1, tight at 10.</summary>
    public static float TimeMargin(int difficulty) => 2.1f - (0.07f * Math.Clamp(difficulty, MinDifficulty, MaxDifficulty));

    /// <summary>The section of a seed and difficulty as level-file text, with its time limit still to be set.</summary>
    internal static SectionDraft Draft(int seed, int difficulty)
    {
        var d = Math.Clamp(difficulty, MinDifficulty, MaxDifficulty);
        var rng = new Random(unchecked((seed * 7919) + (d * 104729)));
        var draft = new SectionDraft();
        var layout = new Layout(rng, d, draft);
        layout.Build();
        draft.Title = $"{Adjectives[rng.Next(Adjectives.Length)]} {Nouns[rng.Next(Nouns.Length)]} {seed}";
        return draft;
    }

    /// <summary>
    /// Drafts the section, reads it back through the level loader and plans it. The time limit
    /// is the planned time with the difficulty's margin. Null, with the reason, when the loader
    /// refuses it or no route is found.
    /// </summary>
    public static (string Json, LevelSection Level, PlannedRoute Route)? Make(int seed, int difficulty, int index, out string? failure)
    {
        var draft = Draft(seed, difficulty);
        var name = $"{LevelLoader.FilePrefix}{index:00}.json";
        LevelSection level;
        try
        {
            level = LevelLoader.Parse(name, index, draft.ToJson());
        }
        catch (LevelFormatException e)
        {
            failure = e.Message;
            return null;
        }
        // A draft that is hard to plan is rarely a good level: give up on it early.
        var route = RoutePlanner.Plan(level, GenerationBudget);
        if (!route.Found)
        {
            failure = route.Failure;
            return null;
        }
        draft.TimeForLevel = Math.Clamp(MathF.Ceiling((route.EstimatedSeconds * TimeMargin(difficulty)) / 5f) * 5f, 30f, 900f);
        var json = draft.ToJson();
        failure = null;
        return (json, LevelLoader.Parse(name, index, json), route);
    }

    private sealed class Layout(Random rng, int d, SectionDraft draft)
    {
        private readonly List<Footprint> taken = new();
        private readonly List<(Vector2 At, float Heading, float Entry)> freeBays = new();
        private readonly List<string> briefing = new();
        private float entrance;
        private bool gate;
        private float parkSouth;
        private int colour;

        public void Build()
        {
            entrance = (rng.NextSingle() * 24f) - 12f;
            gate = rng.NextSingle() < 0.2f + (0.04f * d);
            parkSouth = gate ? -22f : StreetNorth;
            colour = rng.Next(Colours.Length);
            Street();
            Lot();
            Rows();
            var cars = 1 + (d >= 3 && rng.NextSingle() < 0.6f ? 1 : 0) + (d >= 6 && rng.NextSingle() < 0.5f ? 1 : 0);
            Chain(cars);
            Cones();
            draft.GuideLines = string.Join(" ", briefing);
        }

        private string NextColour(out string name)
        {
            colour = (colour + 1 + rng.Next(3)) % Colours.Length;
            name = ColourNames[colour];
            return Colours[colour];
        }

        private void Street()
        {
            draft.Scenery.Add(new(SceneryKind.Asphalt, new(0, -38), 0, new(110, 14)));
            draft.Scenery.Add(new(SceneryKind.Kerb, new(0, -45.15f), 0, new(110, 0.3f)));
            // The north kerb runs where the car park has no wall, and stops at the entrance.
            draft.Scenery.Add(new(SceneryKind.Kerb, new(-39.75f, StreetNorth - 0.15f), 0, new(30.5f, 0.3f)));
            draft.Scenery.Add(new(SceneryKind.Kerb, new(39.75f, StreetNorth - 0.15f), 0, new(30.5f, 0.3f)));
            taken.Add(new Footprint(new(0, -46), 0, new(110, 2)));
            for (var x = -50f; x <= 50f; x += 6f)
            {
                draft.Scenery.Add(new(SceneryKind.Line, new(x, -39.5f), 90, new(0.15f, 3)));
            }
            draft.TrafficPath.AddRange([new(-50, NorthLane), new(50, NorthLane), new(53, -39.5f), new(50, SouthLane), new(-50, SouthLane), new(-53, -39.5f)]);
            var traffic = (d >= 2 ? 1 : 0) + (d >= 5 ? 1 : 0) + (d >= 8 ? 1 : 0);
            for (var i = 0; i < traffic; i++)
            {
                draft.TrafficCars.Add(($"traffic{i + 1}", i % 2 == 0 ? "van" : "sedan", Colours[(colour + 5 + i) % Colours.Length], 5f + (0.3f * d), ((i * 0.37f) + 0.1f) % 1f));
            }
        }

        private void Lot()
        {
            var height = LotNorth - StreetNorth;
            draft.Scenery.Add(new(SceneryKind.Asphalt, new(0, (LotNorth + StreetNorth) / 2f), 0, new(2 * LotHalfWidth, height)));
            draft.Scenery.Add(new(SceneryKind.Wall, new(-LotHalfWidth - 0.2f, (LotNorth + StreetNorth) / 2f), 0, new(0.4f, height)));
            draft.Scenery.Add(new(SceneryKind.Wall, new(LotHalfWidth + 0.2f, (LotNorth + StreetNorth) / 2f), 0, new(0.4f, height)));
            draft.Scenery.Add(new(SceneryKind.Wall, new(0, LotNorth + 0.2f), 0, new((2 * LotHalfWidth) + 0.8f, 0.4f)));
            // The street side: a low wall with the entrance in it.
            SplitWall(StreetNorth + 0.15f, entrance, 4.5f, 0.8f);
            if (gate)
            {
                SplitWall(parkSouth, entrance, 3.3f, 2.2f);
                draft.Gates.Add(new("gate", new(entrance, parkSouth), 0, 6.4f));
                briefing.Add("Open the gate into the car park on the way.");
            }
            draft.Scenery.Add(new(SceneryKind.Building, new(0, 32), 0, new(70, 20), 12 + rng.Next(8), "#B9A48E"));
            draft.Scenery.Add(new(SceneryKind.Building, new(-42, 0), 0, new(20, 40), 8 + rng.Next(6), "#A6ACAF"));
            draft.Scenery.Add(new(SceneryKind.Building, new(42, 0), 0, new(20, 40), 8 + rng.Next(6), "#C39B77"));
            for (var x = -48f; x <= 48f; x += 12f)
            {
                if (MathF.Abs(x) > 30f)
                {
                    draft.Scenery.Add(new(SceneryKind.Tree, new(x, -49f), 0));
                }
            }
        }

        private void SplitWall(float z, float gapAt, float halfGap, float height)
        {
            var left = gapAt - halfGap + LotHalfWidth;
            var right = LotHalfWidth - (gapAt + halfGap);
            draft.Scenery.Add(new(SceneryKind.Wall, new(-LotHalfWidth + (left / 2f), z), 0, new(left, 0.3f), height, "#95A5A6"));
            draft.Scenery.Add(new(SceneryKind.Wall, new(LotHalfWidth - (right / 2f), z), 0, new(right, 0.3f), height, "#95A5A6"));
            taken.Add(new Footprint(new(0, z), 0, new(2 * LotHalfWidth, 0.4f)));
        }

        private float BayWidth => 3.0f - (0.05f * d);

        private float Aisle => 9f - (0.25f * d);

        /// <summary>Three rows of bays: against the north wall, and a back-to-back pair in the middle.</summary>
        private void Rows()
        {
            var rowN = LotNorth - (BayLength / 2f) - 0.1f;
            var rowM1 = rowN - BayLength - Aisle;
            var rowM2 = rowM1 - BayLength;
            // Entry: the side of the bay a car comes in from, as a heading (0 = from the north).
            Row(rowN, -LotHalfWidth + 1f, LotHalfWidth - 1f, entry: 180f, pillars: rng.NextSingle() < 0.2f + (0.05f * d));
            Row(rowM1, -16f, 16f, entry: 0f, pillars: false);
            Row(rowM2, -16f, 16f, entry: 180f, pillars: false);
        }

        private void Row(float z, float from, float to, float entry, bool pillars)
        {
            var w = BayWidth;
            var count = (int)MathF.Floor((to - from) / w);
            var start = from + (((to - from) - (count * w)) / 2f);
            for (var i = 0; i <= count; i++)
            {
                var x = start + (i * w);
                draft.Scenery.Add(new(SceneryKind.Line, new(x, z), 0, new(0.15f, BayLength)));
                if (pillars && i % 3 == 0)
                {
                    draft.Scenery.Add(new(SceneryKind.Wall, new(x, z + (entry > 90f ? 2.2f : -2.2f)), 0, new(0.5f, 0.5f), 3f, "#BDC3C7"));
                    taken.Add(new Footprint(new(x, z + (entry > 90f ? 2.2f : -2.2f)), 0, new(0.5f, 0.5f)));
                }
            }
            for (var i = 0; i < count; i++)
            {
                freeBays.Add((new Vector2(start + ((i + 0.5f) * w), z), 0f, entry));
            }
        }

        private (Vector2 At, float Entry) TakeBay()
        {
            var k = rng.Next(freeBays.Count);
            var bay = freeBays[k];
            freeBays.RemoveAt(k);
            return (bay.At, bay.Entry);
        }

        private static Vector2 Dir(float heading) => new(MathF.Sin(heading * MathF.PI / 180f), MathF.Cos(heading * MathF.PI / 180f));

        private void Chain(int count)
        {
            var ids = Enumerable.Range(0, count).Select(i => count == 1 ? "car" : $"car{i + 1}").ToList();
            var kinds = new[] { "sedan", "hatchback", "suv", "van", "pickup" };
            var placed = new List<(string Id, string Kind, string Colour, string Name, Vector2 At, float Heading)>();
            // The first car: at the kerb in the street or in the forecourt; the others wait in bays.
            for (var i = 0; i < count; i++)
            {
                // Vans and pickups only where they start in the open: they do not back out of a row.
                var kind = kinds[rng.Next(i == 0 && d >= 5 ? 5 : 3)];
                var hex = NextColour(out var name);
                Vector2 at;
                float heading;
                if (i == 0)
                {
                    if (rng.NextSingle() < 0.5f)
                    {
                        at = new Vector2(-30f + (rng.NextSingle() * 8f), StripZ);
                        heading = 90f;
                    }
                    else
                    {
                        at = new Vector2(entrance + (rng.NextSingle() < 0.5f ? -9f : 9f), StreetNorth + 4f);
                        heading = rng.NextSingle() < 0.5f ? 90f : 270f;
                        at = gate ? new Vector2(at.X, MathF.Min(at.Y, parkSouth - 4.5f)) : at;
                    }
                    var size = VehicleShapes.Size(VehicleShapes.Names[kind]);
                    draft.Spawn = at - (Dir(heading) * ((size.Z / 2f) + 1.6f));
                    draft.SpawnHeading = heading;
                }
                else
                {
                    var (bay, entry) = TakeBay();
                    at = bay;
                    // Parked nose in: it backs out.
                    heading = (entry + 180f) % 360f;
                }
                var body = VehicleShapes.Size(VehicleShapes.Names[kind]);
                taken.Add(new Footprint(at, heading, new(body.X + 1f, body.Z + 1f)));
                placed.Add((ids[i], kind, hex, name, at, heading));
            }
            var parallelUsed = false;
            for (var i = 0; i < count; i++)
            {
                var car = placed[i];
                var last = i == count - 1;
                var next = last ? null : ids[i + 1];
                var lead = i == 0 ? $"Walk to the {car.Name} {car.Kind}" : $"Then get into the {car.Name} {car.Kind}";
                string? multiId = null;
                if (d >= 4 && rng.NextSingle() < 0.3f && PadSpot(out var padAt, out var padHeading))
                {
                    // A stop on the way: the car is handed over to itself and sent on.
                    multiId = $"stop{i + 1}";
                    briefing.Add($"{lead}, stop it on the glowing pad first, step out and back in,");
                    lead = "then";
                    var exit = padAt + (new Vector2(Dir(padHeading).Y, -Dir(padHeading).X) * 3.4f);
                    draft.Places.Add(new(multiId, "multi", padAt, padHeading, new(4, 6.5f), car.Id, false, car.Id, $"place{i + 1}", exit));
                }
                var destination = $"place{i + 1}";
                var roll = rng.NextSingle();
                if (last && roll < 0.22f)
                {
                    if (PadSpot(out var at, out var heading))
                    {
                        draft.Places.Add(new(destination, "gauge", at, heading, null, car.Id, true, null, null, null));
                        briefing.Add($"{lead} and park it on the glowing pad until the gauge fills.");
                    }
                    else
                    {
                        BayPlace(destination, car.Id, true, next, lead);
                    }
                }
                else if (!parallelUsed && d >= 3 && roll < 0.45f && car.Kind is "sedan" or "hatchback" && KerbGap(car.Kind, out var gap))
                {
                    parallelUsed = true;
                    var exit = gap + new Vector2(0, -2.6f);
                    draft.Places.Add(new(destination, "bay", gap, 90f, new(2.4f, VehicleShapes.Size(VehicleShapes.Names[car.Kind]).Z + 0.8f), car.Id, last, next, null, last ? null : exit));
                    briefing.Add($"{lead} and park it at the kerb in the street, between the two parked cars, facing the traffic's way.");
                }
                else
                {
                    BayPlace(destination, car.Id, last, next, lead);
                }
                draft.Cars.Add(new(car.Id, car.Kind, car.Colour, car.At, car.Heading, multiId ?? destination));
            }
            Fill();
        }

        private void BayPlace(string id, string vehicle, bool last, string? next, string lead)
        {
            var (at, entry) = TakeBay();
            var reverse = rng.NextSingle() < 0.25f + (0.05f * d);
            // Nose first points away from the side it is entered from; backed in points towards it.
            var heading = reverse ? entry : (entry + 180f) % 360f;
            var exit = at + (Dir(entry) * ((BayLength / 2f) + 1.6f));
            draft.Places.Add(new(id, "bay", at, heading, new(BayWidth - 0.1f, BayLength), vehicle, last, next, null, last ? null : exit));
            var where = MathF.Abs(at.Y - (LotNorth - (BayLength / 2f) - 0.1f)) < 0.5f ? "against the far wall" : "in the middle rows";
            briefing.Add($"{lead} and {(reverse ? "back it into" : "drive it nose first into")} the marked bay {where}.");
            // Neighbours are taken more often as it gets harder.
            foreach (var side in (ReadOnlySpan<float>)[-BayWidth, BayWidth])
            {
                var k = freeBays.FindIndex(b => Vector2.Distance(b.At, at + new Vector2(side, 0)) < 0.1f);
                if (k >= 0 && rng.NextSingle() < 0.5f + (0.05f * d))
                {
                    ParkedCar(freeBays[k].At, rng.NextSingle() < 0.5f ? 0f : 180f);
                    freeBays.RemoveAt(k);
                }
            }
        }

        /// <summary>A free spot for a pad in the forecourt or the aisle south of the middle rows.</summary>
        private bool PadSpot(out Vector2 at, out float heading)
        {
            for (var tries = 0; tries < 20; tries++)
            {
                heading = rng.NextSingle() < 0.5f ? 0f : 90f;
                var south = (LotNorth - (BayLength / 2f) - 0.1f) - (BayLength * 2.5f) - Aisle;
                var z = gate ? parkSouth + 4f + (rng.NextSingle() * MathF.Max(0f, south - parkSouth - 8f)) : StreetNorth + 6f + (rng.NextSingle() * MathF.Max(0f, south - StreetNorth - 10f));
                at = new Vector2((rng.NextSingle() * 36f) - 18f, z);
                var box = new Footprint(at, heading, new(7f, 9f));
                if (MathF.Abs(at.X - entrance) > 7f && !taken.Any(t => Overlaps(t, box)))
                {
                    taken.Add(box);
                    return true;
                }
            }
            at = default;
            heading = 0f;
            return false;
        }

        /// <summary>A gap at the street's north kerb between two parked cars, a little longer than the car.</summary>
        private bool KerbGap(string kind, out Vector2 at)
        {
            var length = VehicleShapes.Size(VehicleShapes.Names[kind]).Z;
            var gap = length + 4.2f - (0.1f * d);
            at = new Vector2(10f + (rng.NextSingle() * 24f), StripZ);
            var before = at - new Vector2((gap / 2f) + 2.3f, 0);
            var after = at + new Vector2((gap / 2f) + 2.3f, 0);
            var box = new Footprint(at, 90f, new(2.4f, gap + 10f));
            if (taken.Any(t => Overlaps(t, box)))
            {
                return false;
            }
            taken.Add(box);
            draft.Scenery.Add(new(SceneryKind.ParkedCar, before, 90f, Color: Colours[(colour + 3) % Colours.Length], Car: "sedan"));
            draft.Scenery.Add(new(SceneryKind.ParkedCar, after, 90f, Color: Colours[(colour + 7) % Colours.Length], Car: "suv"));
            return true;
        }

        /// <summary>Parks cars in the bays left free, and along the kerb.</summary>
        private void Fill()
        {
            var share = 0.5f + (0.04f * d);
            foreach (var bay in freeBays)
            {
                var box = new Footprint(bay.At, 0f, new(BayWidth - 0.4f, BayLength - 0.4f));
                if (rng.NextSingle() < share && !taken.Any(t => Overlaps(t, box)))
                {
                    ParkedCar(bay.At, rng.NextSingle() < 0.5f ? 0f : 180f);
                }
            }
            for (var x = -50f; x <= 50f; x += 7f + (rng.NextSingle() * 6f))
            {
                var box = new Footprint(new(x, StripZ), 90f, new(2.2f, 7f));
                if (MathF.Abs(x - entrance) > 8f && !taken.Any(t => Overlaps(t, box)) && rng.NextSingle() < 0.6f)
                {
                    taken.Add(box);
                    draft.Scenery.Add(new(SceneryKind.ParkedCar, new(x, StripZ), 90f, Color: Colours[rng.Next(Colours.Length)], Car: rng.NextSingle() < 0.5f ? "sedan" : "hatchback"));
                }
            }
        }

        private void ParkedCar(Vector2 at, float heading)
        {
            var kinds = new[] { "sedan", "hatchback", "suv", "sedan", "van" };
            draft.Scenery.Add(new(SceneryKind.ParkedCar, at, heading, Color: Colours[rng.Next(Colours.Length)], Car: kinds[rng.Next(d >= 6 ? 5 : 4)]));
        }

        /// <summary>Cones in the aisles, more as it gets harder.</summary>
        private void Cones()
        {
            var count = d / 2;
            for (var i = 0; i < count; i++)
            {
                for (var tries = 0; tries < 10; tries++)
                {
                    var at = new Vector2((rng.NextSingle() * 44f) - 22f, parkSouth + 2f + (rng.NextSingle() * (LotNorth - parkSouth - 4f)));
                    var box = new Footprint(at, 0, new(3f, 3f));
                    if (!taken.Any(t => Overlaps(t, box)) && !draft.Places.Any(p => Vector2.Distance(p.At, at) < 8f) && MathF.Abs(at.X - entrance) > 5f)
                    {
                        taken.Add(box);
                        draft.Scenery.Add(new(SceneryKind.Cone, at, 0));
                        break;
                    }
                }
            }
        }

        private static bool Overlaps(Footprint a, Footprint b)
        {
            var ha = a.HalfBounds;
            var hb = b.HalfBounds;
            return MathF.Abs(a.Centre.X - b.Centre.X) < ha.X + hb.X && MathF.Abs(a.Centre.Y - b.Centre.Y) < ha.Y + hb.Y;
        }
    }
}

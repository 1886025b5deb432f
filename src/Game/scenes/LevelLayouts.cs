using System.Text.Json;
using Tugtown.Engine;

namespace VARN;

/// <summary>Reads and checks the level layouts; a layout that cannot be used stops start-up.</summary>
public static class LevelLayouts
{
    private static readonly JsonSerializerOptions _options = new(GameAssets.Options)
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    /// <summary>Reads and checks the layout of a level scene.</summary>
    public static LevelLayout Load(string sceneName)
    {
        var file = GameAssets.LayoutFile(sceneName);
        var layout = GameAssets.ReadJson<LevelLayout>(file, _options);
        new Checker(GameAssets.Shown(file)).Check(layout);
        return layout;
    }

    private sealed class Checker(string file)
    {
        public void Check(LevelLayout l)
        {
            Palette(l.Palette);
            Vec(l.GroundSize, 2, "$.groundSize", positive: true);
            for (var i = 0; i < l.Areas.Count; i++)
            {
                Vec(l.Areas[i].Position, 2, $"$.areas[{i}].position");
                Vec(l.Areas[i].Size, 2, $"$.areas[{i}].size", positive: true);
                Colour(l.Areas[i].Color, $"$.areas[{i}].color");
            }
            for (var i = 0; i < l.Streets.Count; i++)
            {
                Vec(l.Streets[i].From, 2, $"$.streets[{i}].from");
                Vec(l.Streets[i].To, 2, $"$.streets[{i}].to");
                Num(l.Streets[i].Width, 0.1f, 100f, $"$.streets[{i}].width");
            }
            for (var i = 0; i < l.Houses.Count; i++)
            {
                var h = l.Houses[i];
                Vec(h.Position, 2, $"$.houses[{i}].position");
                Vec(h.Size, 3, $"$.houses[{i}].size", positive: true);
                Num(h.Heading, -360f, 360f, $"$.houses[{i}].heading");
                Known(h.Style, LevelSceneBuilder.BuildingStyles, $"$.houses[{i}].style");
                if (h.World < 1 || h.World > 1000)
                {
                    Fail($"$.houses[{i}].world", $"{h.World} is not a world number");
                }
            }
            for (var i = 0; i < l.Buildings.Count; i++)
            {
                Vec(l.Buildings[i].Position, 2, $"$.buildings[{i}].position");
                Vec(l.Buildings[i].Size, 3, $"$.buildings[{i}].size", positive: true);
                Num(l.Buildings[i].Heading, -360f, 360f, $"$.buildings[{i}].heading");
                Known(l.Buildings[i].Style, LevelSceneBuilder.BuildingStyles, $"$.buildings[{i}].style");
            }
            for (var i = 0; i < l.Trees.Count; i++)
            {
                Vec(l.Trees[i].Position, 2, $"$.trees[{i}].position");
                Num(l.Trees[i].Scale, 0.1f, 10f, $"$.trees[{i}].scale");
                Known(l.Trees[i].Kind, LevelSceneBuilder.TreeKinds, $"$.trees[{i}].kind");
            }
            for (var i = 0; i < l.Props.Count; i++)
            {
                Vec(l.Props[i].Position, 2, $"$.props[{i}].position");
                Num(l.Props[i].Heading, -360f, 360f, $"$.props[{i}].heading");
                Known(l.Props[i].Kind, LevelSceneBuilder.PropKinds, $"$.props[{i}].kind");
                if (l.Props[i].Color is { } c)
                {
                    Colour(c, $"$.props[{i}].color");
                }
            }
            var w = l.Warehouse;
            Vec(w.Position, 2, "$.warehouse.position");
            Vec(w.Size, 3, "$.warehouse.size", positive: true);
            Vec(w.Divider, 2, "$.warehouse.divider");
            Vec(w.DividerSize, 3, "$.warehouse.dividerSize", positive: true);
            Vec(w.Inside, 2, "$.warehouse.inside");
            var g = l.Gym;
            Vec(g.Position, 2, "$.gym.position");
            Vec(g.Size, 3, "$.gym.size", positive: true);
            Vec(g.Trigger, 2, "$.gym.trigger");
            Vec(g.TriggerSize, 3, "$.gym.triggerSize", positive: true);
            Vec(g.GymPos, 2, "$.gym.gymPos");
            Vec(g.StandPos, 2, "$.gym.standPos");
            for (var i = 0; i < l.NpcSpawns.Count; i++)
            {
                Vec(l.NpcSpawns[i].Position, 2, $"$.npcSpawns[{i}].position");
                if (!Enum.IsDefined(l.NpcSpawns[i].Category))
                {
                    Fail($"$.npcSpawns[{i}].category", $"{l.NpcSpawns[i].Category} is not a category");
                }
            }
            for (var i = 0; i < l.LootSpawns.Count; i++)
            {
                Vec(l.LootSpawns[i].Position, 2, $"$.lootSpawns[{i}].position");
                if (!Enum.IsDefined(l.LootSpawns[i].Kind))
                {
                    Fail($"$.lootSpawns[{i}].kind", $"{l.LootSpawns[i].Kind} is not a kind of loot");
                }
            }
            // the start-of-level generation keeps drawing until it has made its attempts, so it needs
            // at least as many points as attempts
            var s = l.Spawning;
            Count(s.NpcSpawnNumber, l.NpcSpawns.Count, "$.spawning.npcSpawnNumber", "people spawn points");
            Count(s.LootSpawnNumber, l.LootSpawns.Count, "$.spawning.lootSpawnNumber", "loot spawn points");
            Num(s.NpcMaxSpawnNumber, 0, 1000, "$.spawning.npcMaxSpawnNumber");
            Num(s.LootMaxSpawnNumber, 0, 1000, "$.spawning.lootMaxSpawnNumber");
            Vec(l.Player, 2, "$.player");
            Vec(l.Camera.Offset, 3, "$.camera.offset");
            Vec(l.Camera.GymView, 3, "$.camera.gymView");
            Vec(l.Camera.LevelCompletionView, 3, "$.camera.levelCompletionView");
            Num(l.Camera.FieldOfView, 10f, 120f, "$.camera.fieldOfView");
        }

        private void Palette(LayoutPalette p)
        {
            Colour(p.Ground, "$.palette.ground");
            Colour(p.Street, "$.palette.street");
            Colour(p.StreetLine, "$.palette.streetLine");
            Colour(p.SkyTop, "$.palette.skyTop");
            Colour(p.SkyHorizon, "$.palette.skyHorizon");
            Colour(p.Light, "$.palette.light");
            Colour(p.Ambient, "$.palette.ambient");
            Colour(p.Trunk, "$.palette.trunk");
            Colour(p.Warehouse, "$.palette.warehouse");
            Colour(p.WarehouseRoof, "$.palette.warehouseRoof");
            Colour(p.Divider, "$.palette.divider");
            Colour(p.Gym, "$.palette.gym");
            Colour(p.GymRoof, "$.palette.gymRoof");
            Colour(p.Accent, "$.palette.accent");
            Num(p.LightIntensity, 0f, 10f, "$.palette.lightIntensity");
            Vec(p.LightEuler, 3, "$.palette.lightEuler");
            Colours(p.Walls, "$.palette.walls");
            Colours(p.Roofs, "$.palette.roofs");
            Colours(p.Leaves, "$.palette.leaves");
        }

        private void Colours(List<string> list, string at)
        {
            if (list.Count == 0)
            {
                Fail(at, "needs at least one colour");
            }
            for (var i = 0; i < list.Count; i++)
            {
                Colour(list[i], $"{at}[{i}]");
            }
        }

        private void Colour(string text, string at)
        {
            try
            {
                Color.FromHex(text ?? "");
            }
            catch (FormatException e)
            {
                Fail(at, e.Message);
            }
        }

        private void Known(string value, HashSet<string> known, string at)
        {
            if (!known.Contains(value ?? ""))
            {
                Fail(at, $"'{value}' is not one of {string.Join(", ", known)}");
            }
        }

        private void Count(int attempts, int points, string at, string what)
        {
            if (points < 1)
            {
                Fail(at, $"the level has no {what}");
            }
            if (attempts < 0 || attempts > points)
            {
                Fail(at, $"{attempts} start attempts for {points} {what}");
            }
        }

        private void Vec(float[]? v, int length, string at, bool positive = false)
        {
            if (v is null || v.Length != length)
            {
                Fail(at, $"expected {length} numbers, found {(v is null ? "none" : v.Length.ToString(System.Globalization.CultureInfo.InvariantCulture))}");
            }
            foreach (var x in v!)
            {
                Num(x, positive ? 0.001f : -10000f, 10000f, at);
            }
        }

        private void Num(float x, float min, float max, string at)
        {
            if (!float.IsFinite(x) || x < min || x > max)
            {
                Fail(at, $"{x} is outside {min} to {max}");
            }
        }

        private void Fail(string at, string problem) => throw new DataFileException(file, at, problem);
    }
}

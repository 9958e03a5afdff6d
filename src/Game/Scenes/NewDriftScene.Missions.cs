/*
 * Turns a table of mission layouts into scene objects the gameplay controller can run.
 * MissionLayouts holds the coordinates, limits and texts; BuildMissions walks it in order and
 * gives each entry a level with its gates, a spawn point and an instruction panel, then packs them
 * into a GameManager.Mission. Gateway supplies the trigger with posts that checkpoints, finish
 * lines and roadworks are built on. The HUD and the controller must exist first, because the
 * missions share the HUD's timer and drift fields and the Start buttons call the controller.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Assets;
using CityDrift.Game.Gameplay;

namespace CityDrift.Game.Scenes;

/// <summary>
/// The phone's missions: a checkpoint run through the city with a closed road that fails it, a drift mission on the
/// plaza, and a short sprint against the clock. Each has its level (off until played), start pose and instructions.
/// </summary>
public static partial class NewDriftScene
{
    /// <summary>What the scene lays out for one mission.</summary>
    public sealed record MissionLayout(string Name, string Message, Vector3 Spawn, float SpawnYaw, Vector3[] CheckPoints, Vector3 Finish,
        int TimeLimit, bool Drift = false, int RequiredDrift = 0, Vector3? GameOver = null);

    /// <summary>
    /// An entry's position is its identity: it numbers the scene objects and the panel title, and
    /// the phone pictures and the stored mission index count the same way, so reordering entries
    /// changes what a stored index selects. The texts repeat some values by hand, so "16 seconds"
    /// and "3 drifts" must change together with TimeLimit and RequiredDrift.
    /// </summary>
    public static readonly MissionLayout[] MissionLayouts =
    {
        new("CityRun",
            "Drive through the city: pass every checkpoint and reach the finish line before the time runs out. The road west of the crossing ahead is closed!",
            new Vector3(3f, 0.1f, -170f), 0f,
            new[] { new Vector3(0f, 0f, -96f), new Vector3(0f, 0f, 20f), new Vector3(40f, 0f, 64f), new Vector3(100f, 0f, 64f) },
            new Vector3(128f, 0f, 110f), 90, GameOver: new Vector3(-24f, 0f, 64f)),
        new("DriftPlaza",
            "Drift mission: make 3 drifts on the plaza, then cross the finish line at its north side.",
            new Vector3(-96f, 0.1f, -116f), 0f, Array.Empty<Vector3>(), new Vector3(-96f, 0f, -76f), 60, Drift: true, RequiredDrift: 3),
        new("Sprint",
            "Sprint! Race up the avenue and reach the finish line in 16 seconds. Nitro helps.",
            new Vector3(68f, 0.1f, -150f), 0f, new[] { new Vector3(64f, 0f, -50f) }, new Vector3(64f, 0f, 50f), 16),
    };

    static GameManager.Mission[] BuildMissions(Hud hud, GameManager gm)
    {
        var root = new SceneObject("Missions").Transform;
        var flag = CityArt.Mat("CheckGreen", new Color(0.2f, 0.85f, 0.35f), lit: false);
        var white = CityArt.Mat("FinishWhite", new Color(0.95f, 0.95f, 0.95f), lit: false);
        var black = CityArt.Mat("FinishBlack", new Color(0.08f, 0.08f, 0.08f), lit: false);
        var barrier = CityArt.Mat("Barrier", new Color(0.9f, 0.2f, 0.1f));
        var cone = Primitives.Cylinder(0.3f, 0.9f, 8);

        // Select is lazy and its body creates scene objects, so the closing ToArray matters: it
        // runs the body once per layout, while enumerating the bare query twice would build a
        // second set.
        return MissionLayouts.Select((m, i) =>
        {
            var level = new SceneObject("Mission" + i + "Level", root);
            var checkpoints = m.CheckPoints.Select((p, k) =>
            {
                var cp = Gateway(level.Transform, "CheckPoint" + k, "CheckPoint", p);
                Part(cp.Transform, "Banner", CityArt.Box(new Vector3(StreetWidth, 0.7f, 0.2f)), flag, new Vector3(0f, 4.6f, 0f));
                return cp;
            }).ToArray();

            var finish = Gateway(level.Transform, "FinishLine", "Finish", m.Finish);
            // Eight squares span the street without a gap, each centre lying half a square
            // (StreetWidth / 16) in from its own left edge. At s = 0 that is -7/16 of the width
            // and at s = 7 it is +7/16, so the outer edges meet the street's edges.
            for (int s = 0; s < 8; s++)
                Part(finish.Transform, "Square" + s, CityArt.Box(new Vector3(StreetWidth / 8f, 0.9f, 0.2f)), s % 2 == 0 ? white : black,
                    new Vector3(-StreetWidth / 2f + StreetWidth / 16f + s * StreetWidth / 8f, 4.6f, 0f));

            if (m.GameOver is { } closed)
            {
                // Roadworks across the street: driving into them ends the mission.
                var works = Gateway(level.Transform, "Roadworks", "GameOver", closed);
                Part(works.Transform, "Barrier", CityArt.Box(new Vector3(StreetWidth, 1f, 0.4f)), barrier, new Vector3(0f, 0.9f, 0f));
                for (int k = 0; k < 5; k++)
                    Part(works.Transform, "Cone" + k, cone, barrier, new Vector3(-6f + 3f * k, 0.45f, -2f));
            }
            if (m.Drift)
            {
                // Cones round the plaza's edge.
                for (int k = 0; k < 16; k++)
                {
                    // Sixteen cones stand 22.5 degrees apart on a circle of radius 18. PlazaBlock
                    // is two-dimensional, so its Y serves as world z: k = 0 lands at z + 18 and k
                    // = 4 at x + 18.
                    float a = k * MathF.Tau / 16f;
                    Part(level.Transform, "Cone" + k, cone, barrier,
                        new Vector3(PlazaBlock.X + MathF.Sin(a) * 18f, 0.45f, PlazaBlock.Y + MathF.Cos(a) * 18f));
                }
            }
            level.SetActive(false);

            // The spawn hangs under the common root, not under the level, so it stays active while
            // the level is off.
            var spawn = new SceneObject("Mission" + i + "Spawn", root);
            spawn.Transform.Position = m.Spawn;
            spawn.Transform.Rotation = VecX.Euler(0f, m.SpawnYaw, 0f);

            var panel = Window(hud.Panels, "Mission" + i + "Instructions", new(1000, 520));
            Label(panel, "Title", "MISSION " + (i + 1), new(0.5f, 1), new(0, -30), new(900, 80), 56, color: Gold).Bold = true;
            var text = Label(panel, "Instruction_Text", "", new(0.5f, 1), new(0, -130), new(880, 240), 40, TextAnchor.UpperLeft);
            var start = Btn(panel, "Start", "START", new(0.5f, 0), new(0, 40), new(300, 100), Green, gm, nameof(GameManager.Disable_InstructionsPanel)).SceneObject;
            start.SetActive(false);
            // Typing sits on the label's own object because CheckLists looks for it there through
            // Instruction_Text. The label starts empty; the message reaches it through writer.
            var typing = text.SceneObject.AddComponent<Typing>();
            typing.text = text;
            typing.timeBtwChars = 0.03f;
            typing.leadingChar = "_";
            typing.Continuebtn = start;
            typing.writer = m.Message;

            // A drift mission gets null checkpoints and the HUD's drift fields; the others get
            // their checkpoints and null drift fields. The timer objects are the same for all
            // missions, only TimeLimit differs.
            return new GameManager.Mission
            {
                Instruction_Panel = Root(panel),
                Instruction_Text = text,
                Instruction_Msg = m.Message,
                MissionLevel = level,
                CheckPoints = m.Drift ? null : checkpoints,
                FinisLine = finish,
                Timer = hud.Timer,
                TimerText = hud.TimerText,
                TimeLimit = m.TimeLimit,
                LevelSpawn = spawn.Transform,
                IsDriftLevel = m.Drift,
                DriftBox = m.Drift ? hud.DriftBox : null,
                DriftText = m.Drift ? hud.MissionDriftText : null,
                RequiredText = m.Drift ? hud.RequiredText : null,
                RequiredDrift = m.RequiredDrift,
            };
        }).ToArray();
    }

    /// <summary>A tagged trigger across the street at <paramref name="at"/>, with two posts.</summary>
    static SceneObject Gateway(Transform parent, string name, string tag, Vector3 at)
    {
        var g = StreetTrigger(parent, name, tag, at);
        var post = CityArt.Mat("GatePost", new Color(0.85f, 0.85f, 0.88f));
        // Each post is 0.4 wide and centred 0.3 beyond the street's edge, so its inner face leaves
        // 0.1 clear of the full street width.
        foreach (float s in new[] { -1f, 1f })
            Part(g.Transform, "Post", CityArt.Box(new Vector3(0.4f, 5.2f, 0.4f)), post, new Vector3(s * (StreetWidth / 2f + 0.3f), 2.6f, 0f));
        return g;
    }
}

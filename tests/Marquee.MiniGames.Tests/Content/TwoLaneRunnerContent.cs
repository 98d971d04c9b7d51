/*
 * Builds the two-lane runner as one GameContent: the bending shader and its materials, the scene,
 * templates for the road sections, sounds, screens and the game-centre entry. Game logic runs on a
 * straight road along z, where player, coins and barriers have plain trigger colliders. The bend
 * exists only in what is drawn: the vertex shader applies it to the road, and CurvedRoadFollower
 * to the player's figure. Local functions inside Build assemble the sections, which the controller
 * receives as templates together with the values that set its pace. The light direction is written
 * both in the scene and in the fragment shader and has to stay the same in both.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marquee.MiniGames.Kit;
using Marquee.MiniGames.TwoLaneRunner;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using static Marquee.MiniGames.Tests.Content.SceneBits;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>
/// The two-lane runner bundle: a figure that hops between two lanes of a road streaming towards it, the road
/// bent by the bundle's own vertex shader from the curves the path mover feeds it.
/// </summary>
internal static class TwoLaneRunnerContent
{
    public const string Name = "TwoLaneRunner";
    public const long GameId = 1609;
    /// <summary>
    /// The usual length of a section. The z values given to coins and barriers count from the
    /// section's start, so they have to stay between 0 and this.
    /// </summary>
    public const float SectionLength = 20f;
    /// <summary>
    /// Distance of a lane from the middle of the road. Lane numbers -1 and 1 are multiplied by it,
    /// which keeps player, coins and barriers on the same two lines.
    /// </summary>
    public const float LaneX = 1f;

    /// <summary>Where the bend begins: the camera's z, so the road is already bending where it passes the player.</summary>
    public const float BendOrigin = -9f;

    /// <summary>
    /// Each vertex walks the curve list from the bend origin. In an entry x is a radius and y the
    /// share of a full circle, so their product with 2 pi is the arc length; z turns the bend's
    /// direction further from the last one. Empty entries are skipped before that turn is added.
    /// The shift grows as t * t / (2 * radius), and z stays as it was. With one curve (100, 0.05,
    /// 0) the arc is 31.4: a vertex 20 past the origin moves 400 / 200 = 2 in x. Past the last arc
    /// the road runs on at the slope reached.
    /// </summary>
    public const string Vertex = """
        #version 330
        // The road's bend. Keep in step with CurvedRoad.Bend, the CPU side of the same rule.
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform vec4 _Curves[10];
        uniform vec4 _BendSetup;
        out vec3 fragNormal;
        out float fragRoad;
        out float fragZ;

        vec3 bend(vec3 p)
        {
            float left = p.z - _BendSetup.x;
            if (left <= 0.0) return p;
            vec2 heading = vec2(0.0);
            vec2 offset = vec2(0.0);
            float angle = 0.0;
            for (int i = 0; i < 10 && left > 0.0; i++)
            {
                vec4 c = _Curves[i];
                float arc = c.x * 6.2831855 * c.y;
                if (c.x <= 0.0 || arc <= 0.0) continue;
                angle += c.z;
                float t = min(left, arc);
                vec2 n = vec2(cos(angle), sin(angle));
                offset += heading * t + n * (t * t / (2.0 * c.x));
                heading += n * (t / c.x);
                left -= t;
            }

            offset += heading * max(left, 0.0);
            return vec3(p.x + offset.x, p.y + offset.y, p.z);
        }

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragRoad = world.z - _BendSetup.x;
            fragZ = world.z;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = matProjection * matView * vec4(bend(world.xyz), 1.0);
        }
        """;

    /// <summary>
    /// Distances here use z from before the bend. Half of each stripe period is darkened, and a
    /// period of 0 turns stripes off. The shockwave glows around _ShockwaveDist and is gone 1.4
    /// units to either side. Fog begins 55 past the bend origin and is complete at 115, so from z
    /// 46 to 106. Testing _FadePos above 0 first matters: at 0 the second test alone would drop
    /// every fragment behind the bend origin.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in float fragRoad;
        in float fragZ;
        uniform vec4 colDiffuse;
        uniform vec4 _FogColor;
        uniform float _FadePos;
        uniform float _Stripes;
        uniform float _ScrollPos;
        uniform float _Shockwave;
        uniform float _ShockwaveDist;
        out vec4 finalColor;

        void main()
        {
            // The death fade takes the road away from the near end outwards, 40 units per step.
            if (_FadePos > 0.0 && fragRoad < _FadePos * 40.0) discard;
            vec3 n = normalize(fragNormal);
            float light = 0.62 + 0.38 * max(dot(n, normalize(vec3(0.35, 1.0, -0.45))), 0.0);
            vec3 c = colDiffuse.rgb * light;
            if (_Stripes > 0.0 && fract((fragZ + _ScrollPos) / _Stripes) < 0.5) c *= 0.84;
            float wave = _Shockwave * (1.0 - smoothstep(0.0, 1.4, abs(fragZ - _ShockwaveDist)));
            c = mix(c, vec3(1.0, 0.95, 0.6), wave * 0.75);
            float fog = smoothstep(55.0, 115.0, fragRoad);
            finalColor = vec4(mix(c, _FogColor.rgb, fog), 1.0);
        }
        """;

    /// <summary>
    /// Serves as the camera's colour and as the fog colour, so fully fogged road has the colour of
    /// the sky behind it. Two different values would show an edge at the horizon.
    /// </summary>
    public static readonly Color Sky = Color.FromHex("#9FD3F0");

    public static GameContent Build()
    {
        var c = new GameContent(Name, 2);
        Shader road = c.Shader("curved-road", CurvedRoad.ShaderName, Vertex, Fragment);
        Vector4 setup = new(BendOrigin, 0, 0, 0);
        // Every bent material is made here, so all start with the same bend origin, fog and fade.
        // One with another origin would drift apart from the rest of the road. Stripes and
        // shockwave are off unless asked for.
        Material Curved(string file, string hex, float stripes = 0f, float wave = 0f) =>
            c.Material(file, road, ("_Color", Color.FromHex(hex)), ("_BendSetup", setup), ("_FogColor", Sky), ("_FadePos", 0f), ("_Stripes", stripes), ("_ScrollPos", 0f), ("_Shockwave", wave), ("_ShockwaveDist", -5f), ("_ScrollSpeed", 0f));
        Material asphalt = Curved("asphalt", "#3C4150", stripes: 4f);
        // Only the fields take part in the shockwave. At the starting distance of -5 its glow
        // covers z -6.4 to -3.6, which is out of view: with 60 degrees of vertical view from a
        // height of 6, the nearest visible ground is at about z -2.7.
        Material fields = Curved("fields", "#6DBE5A", stripes: 6f, wave: 1f);
        Material kerb = Curved("kerb", "#F2F2F5");
        Material coin = Curved("coin", "#FFCC33");
        Material barrier = Curved("barrier", "#E5484D");
        Material body = c.Material("runner-body", Color.FromHex("#3E7BFA"), "Standard");
        Material head = c.Material("runner-head", Color.FromHex("#FFD9B8"), "Standard");

        _ = new Engine();
        var game = new SceneObject("TwoLaneRunnerWorld");
        Camera cam = Camera(game, 0f, Sky, new Vector3(0, 6f, BendOrigin));
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 200f;
        // Aims at z 14 in the middle of the road, 23 ahead of the camera and 6 below it, so the
        // view tips down by about 15 degrees.
        cam.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0, 0f, 14f) - cam.Transform.Position), Vector3.UnitY);
        SceneObject sun = Obj("Sun", game, new Vector3(0, 10, 0));
        // This is the exact opposite of the direction towards the light in the fragment shader,
        // (0.35, 1, -0.45). The bent materials use the shader's own vector and the runner's
        // Standard ones this light, so a change to one needs the same change to the other.
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)), Vector3.UnitY);
        sun.AddComponent<Light>().Intensity = 1f;

        SceneObject pathObject = Obj("Path", game, Vector3.Zero);
        PathMover path = pathObject.AddComponent<PathMover>();
        // All five bent materials are listed, with one start fade for each. A new material from
        // Curved has to join both lists, or its objects would miss the curves that the path mover
        // feeds to the others.
        path.pathMaterials = [asphalt, fields, kerb, coin, barrier];
        path.curveStartFades = [0f, 0f, 0f, 0f, 0f];

        SceneObject rules = Obj("Rules", game, Vector3.Zero);
        TwoLaneRunnerController controller = rules.AddComponent<TwoLaneRunnerController>();
        controller.startDelay = 1f;
        controller.endDelay = 2f;
        controller.pointEachPickUp = 10;
        controller.pointEachMillisecond = 1;
        controller.sectionCap = 8;
        // Starting at 10 and rising by 1, the speed meets its cap of 24 after 14 increases.
        controller.sectionSpeed = 10f;
        controller.sectionSpeedIncrease = 1f;
        controller.sectionSpeedCap = 24f;
        // A point at z 110 is 119 past the bend origin, beyond the 115 where the fog is complete,
        // so road that appears there has the colour of the sky. A shorter distance could let
        // sections pop into view.
        controller.sectionSpawnDistance = 110f;
        controller.pathMover = path;
        controller.scrollMaterial = fields;
        controller.scrollSpeed = 12f;
        // The start section is 50 long, so from here it covers z -30 to 20, from well behind the
        // camera at -9 to beyond the player at 0.
        controller.startSectionSpawnPoint = Obj("StartPoint", game, new Vector3(0, 0, -30f)).Transform;
        // Death and pick-up each get two calls: the visual effect here, and the sound further
        // down, once the sounds and their manager exist.
        controller.onDeath.AddPersistent(CallNoArgs(pathObject, nameof(PathMover), nameof(PathMover.TriggerDeathFade)));
        controller.onPickUp.AddPersistent(CallNoArgs(rules, nameof(TwoLaneRunnerController), nameof(TwoLaneRunnerController.TriggerShockwave)));
        rules.AddComponent<MaterialScroller>().material = fields;
        // The pitch may vary by 5 per cent either way, so coins taken in quick succession need not
        // sound alike.
        Sound coinSound = c.Asset(new Sound("coin") { Audio = c.Tone("coin", 0.12f, 880, 1320, 0.3f), MinPitch = 0.95f, MaxPitch = 1.05f }, "coinsound");
        Sound crashSound = c.Asset(new Sound("crash") { Audio = c.Tone("crash", 0.45f, 240, 60, 0.45f) }, "crashsound");
        SoundPool pool = rules.AddComponent<SoundPool>();
        SoundManager sounds = rules.AddComponent<SoundManager>();
        sounds.soundPool = pool;
        // The sound travels as the argument of the stored call, so one PlaySound method serves
        // both events.
        controller.onPickUp.AddPersistent(CallWith(rules, nameof(SoundManager), nameof(SoundManager.PlaySound), coinSound));
        controller.onDeath.AddPersistent(CallWith(rules, nameof(SoundManager), nameof(SoundManager.PlaySound), crashSound));

        // The fields either side: static tiles the scroll material moves past, short enough to bend smoothly.
        SceneObject ground = Obj("Fields", game, Vector3.Zero);
        // Nine tiles with centres from z -20 to 140 cover -30 to 150 without a gap. A plane
        // measures ten units before scaling, so the scale of 2 gives the 20 that each step
        // advances. They lie 0.25 lower than the road, which keeps the two surfaces apart.
        for (int i = 0; i < 9; i++)
        {
            MeshRenderer tile = Shape(Obj("Field" + i, ground, new Vector3(0, -0.25f, -30f + 10f + (i * 20f))), PrimitiveType.Plane, new Vector3(12f, 1f, 2f), fields);
            tile.Object.AddComponent<ForceRender>();
        }

        // The player: straight-road logic and trigger here, its figure drawn on the bent road.
        SceneObject player = Obj("Player", game, new Vector3(-LaneX, 0, 0), "Player");
        Rigidbody rb = player.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body is moved by code and not by forces; physics only
        // has to report trigger contacts.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        BoxCollider hit = player.AddComponent<BoxCollider>();
        hit.IsTrigger = true;
        hit.Center = new Vector3(0, 0.7f, 0);
        // The box reaches 0.3 to either side of the player, and a barrier in the other lane begins
        // 0.25 from the middle of the road. During a lane change the player therefore touches it
        // from 0.05 before the middle onwards.
        hit.Size = new Vector3(0.6f, 1.4f, 0.5f);
        TwoLaneRunnerPlayer runner = player.AddComponent<TwoLaneRunnerPlayer>();
        runner.LeftLaneX = -LaneX;
        runner.RightLaneX = LaneX;
        runner.LaneSwapTime = 0.15f;
        SceneObject figure = Obj("Figure", player, Vector3.Zero);
        Shape(Obj("Body", figure, new Vector3(0, 0.55f, 0)), PrimitiveType.Capsule, new Vector3(0.5f, 0.42f, 0.5f), body);
        Shape(Obj("Head", figure, new Vector3(0, 1.16f, 0)), PrimitiveType.Sphere, new Vector3(0.42f), head);
        LineRenderer line = figure.AddComponent<LineRenderer>();
        (line.StartWidth, line.EndWidth) = (0.28f, 0f);
        (line.StartColor, line.EndColor) = (new Color(0.6f, 0.85f, 1f, 0.8f), new Color(0.6f, 0.85f, 1f, 0f));
        LineRenderTrail trail = figure.AddComponent<LineRenderTrail>();
        trail.lifetime = 0.35f;
        trail.minimumVertexDistance = 0.1f;
        trail.velocity = new Vector3(0, 0, 10f);
        trail.line = line;
        // The follower sits on the player but is pointed at the figure, so the bend shifts what is
        // drawn while the collider keeps its straight lane. Moving the player itself would take it
        // away from coins and barriers, whose colliders are not bent.
        CurvedRoadFollower follow = player.AddComponent<CurvedRoadFollower>();
        follow.roadMaterial = asphalt;
        follow.target = figure.Transform;

        SceneObject templates = Obj("Templates", game, Vector3.Zero);
        // A section starts at its own z 0 and runs to length. The road plane is centred, so it
        // sits at length / 2, and its scale is length / 10: 2 for the usual 20 units, 5 for the
        // start section's 50. EndPoint marks the far end, where another section can join.
        SceneObject Section(string name, float length = SectionLength)
        {
            SceneObject s = Obj(name, templates, Vector3.Zero);
            Rigidbody srb = s.AddComponent<Rigidbody>();
            srb.IsKinematic = true;
            srb.UseGravity = false;
            MeshRenderer surface = Shape(Obj("Road", s, new Vector3(0, 0, length / 2f)), PrimitiveType.Plane, new Vector3(0.36f, 1f, length / 10f), asphalt);
            surface.Object.AddComponent<ForceRender>();
            // The road is 3.6 wide and ends at x 1.8. A kerb 0.3 wide centred on 1.95 begins right
            // there, without gap or overlap.
            foreach (float x in new[] { -1.95f, 1.95f })
            {
                // Kerbs lie 0.01 and dashes 0.02 above the road, since surfaces at the same height
                // would flicker through each other.
                Shape(Obj("Kerb", s, new Vector3(x, 0.01f, length / 2f)), PrimitiveType.Plane, new Vector3(0.03f, 1f, length / 10f), kerb);
            }

            // For 20 units this gives dashes at 2.5, 7.5, 12.5 and 17.5. Starting at half a step
            // keeps them 5 apart across a join as well, as long as the length is a multiple of 5.
            for (float z = 2.5f; z < length; z += 5f)
            {
                Shape(Obj("Dash", s, new Vector3(0, 0.02f, z)), PrimitiveType.Plane, new Vector3(0.012f, 1f, 0.2f), kerb);
            }

            Obj("EndPoint", s, new Vector3(0, 0, length));
            return s;
        }

        // The lane is -1 or 1, and z counts from the section's start. The trigger's radius of 0.4
        // exceeds the visible 0.3, so a close pass still collects the coin. The quarter turn about
        // x stands the disc up with its flat face towards the runner.
        void Coin(SceneObject section, int lane, float z)
        {
            SceneObject p = Obj("Coin", section, new Vector3(lane * LaneX, 0.7f, z), "Point");
            SphereCollider sc = p.AddComponent<SphereCollider>();
            sc.Radius = 0.4f;
            sc.IsTrigger = true;
            Shape(Obj("Look", p, Vector3.Zero), PrimitiveType.Cylinder, new Vector3(0.6f, 0.04f, 0.6f), coin).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        }

        // Collider and visible block have the same size, so the player hits what it sees. In lane
        // 1 the barrier fills x 0.25 to 1.75 and leaves the other lane free.
        void Barrier(SceneObject section, int lane, float z)
        {
            SceneObject b = Obj("Barrier", section, new Vector3(lane * LaneX, 0.55f, z), "Enemy");
            BoxCollider box = b.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.5f, 1.1f, 0.5f);
            box.IsTrigger = true;
            Shape(Obj("Look", b, Vector3.Zero), PrimitiveType.Cube, new Vector3(1.5f, 1.1f, 0.5f), barrier);
            // The band's centre is 0.26 in front of the barrier's, so it stands 0.03 out from the
            // front face at -0.25 and stays visible.
            Shape(Obj("Band", b, new Vector3(0, 0.15f, -0.26f)), PrimitiveType.Cube, new Vector3(1.52f, 0.2f, 0.04f), kerb);
        }

        // Empty road from behind the camera to a little ahead of the player.
        SceneObject start = Section("StartSection", 50f);
        SceneObject coins = Section("CoinRow");
        foreach (float z in new[] { 4f, 8f, 12f, 16f })
        {
            Coin(coins, -1, z);
        }

        // This section and the ones after it keep one rule: no z has a barrier in both lanes, and
        // a coin beside each barrier marks the free lane.
        SceneObject blockRight = Section("BlockRight");
        Barrier(blockRight, 1, 10f);
        Coin(blockRight, -1, 6f);
        Coin(blockRight, -1, 10f);
        Coin(blockRight, -1, 14f);
        SceneObject blockLeft = Section("BlockLeft");
        Barrier(blockLeft, -1, 10f);
        Coin(blockLeft, 1, 6f);
        Coin(blockLeft, 1, 10f);
        Coin(blockLeft, 1, 14f);
        // The tightest section, with 11 units between its barriers. Two zigzags in a row leave
        // only 9, from 15 to 24, which at a top speed of 24 units a second takes 0.375 seconds
        // against a lane change of 0.15.
        SceneObject zigzag = Section("Zigzag");
        Barrier(zigzag, 1, 4f);
        Barrier(zigzag, -1, 15f);
        Coin(zigzag, -1, 4f);
        Coin(zigzag, 1, 15f);
        SceneObject open = Section("Open");
        Coin(open, 1, 5f);
        Coin(open, -1, 10f);
        Coin(open, 1, 15f);
        controller.startSectionTemplate = start;
        // The empty start section is handed over in its own field, so it is not one of the
        // sections in this list.
        controller.sections = [coins, blockRight, blockLeft, zigzag, open];
        templates.SetActive(false);

        var screens = new GameCentreScreens("Two-Lane Runner", "Tap to switch lanes.\nGrab the coins, dodge the barriers.\nThe road gets faster!", Color.FromHex("#3E7BFA"));
        controller.ScoreText = screens.ScoreText;
        screens.OnStart(rules, nameof(TwoLaneRunnerController), nameof(TwoLaneRunnerController.StartGame));
        screens.Manager.onStartGame.AddPersistent(SetActive(screens.GameUI, true));

        c.Scene(game, screens.Root);
        c.GraphicsPicture("games/twolanerunner/cover.png", Cover());
        c.GraphicsPicture("games/twolanerunner/logo.png", Logo());
        // At 20 points a coin the limit of 30 coins is reached at 600 points, the same figure as
        // the prize goal. The layout colour repeats the screens' accent colour without the #.
        c.GameCentreEntry(new JsonObject
        {
            ["gameID"] = GameId,
            ["order"] = 13,
            ["name"] = Name,
            ["gameTitle"] = "Two-Lane Runner",
            ["gameInfoText"] = "Tap to switch lanes on a winding road. Coins give extra points, barriers end the run, and the road keeps speeding up!",
            ["layoutColor"] = "3E7BFA",
            ["coverImageLink"] = "games/twolanerunner/cover.png",
            ["logoAndTitleImageLink"] = "games/twolanerunner/logo.png",
            ["prizeImageLink"] = "",
            ["prizeInfo"] = "A soft drink at your cinema",
            ["hidden"] = false,
            ["maxScore"] = 100000,
            ["minSeconds"] = 1,
            ["prizeGoal"] = 600,
            ["pointsPerCoin"] = 20,
            ["maxCoins"] = 30,
        });
        return c;
    }

    // A road winding away towards the horizon: rows of road narrowing and drifting sideways.
    private static void Road(Art art, int width, int height, int bottomHalfWidth, float drift)
    {
        // The horizon is two fifths down the picture: row 108 of 270 for the cover, row 51 of 128
        // for the logo. Cover starts its green field at 108 to meet it, so the two change
        // together.
        int horizon = height * 2 / 5;
        for (int y = height - 1; y > horizon; y--)
        {
            // t grows from just above 0 at the bottom row to just under 1 below the horizon. The
            // half width shrinks to about 8 per cent, and the drift uses t * t, so the road starts
            // straight and swings out far away. For the cover that carries its middle from x 240
            // to about 405.
            float t = (float)(height - y) / (height - horizon);
            int half = (int)(bottomHalfWidth * (1f - (t * 0.92f)));
            int cx = (width / 2) + (int)(drift * t * t * width);
            // Integer division gives 0 once half drops below 8, so the minimum of 1 keeps the kerb
            // visible all the way up.
            art.Rect(cx - half - Math.Max(1, half / 8), y, Math.Max(1, half / 8), 1, Color.FromHex("#F2F2F5"));
            art.Rect(cx - half, y, half * 2, 1, Color.FromHex("#3C4150"));
            art.Rect(cx + half, y, Math.Max(1, half / 8), 1, Color.FromHex("#F2F2F5"));
            if ((int)(MathF.Sqrt(t) * 14) % 2 == 0)
            {
                art.Rect(cx - Math.Max(1, half / 24), y, Math.Max(1, half / 12), 1, Color.FromHex("#F2F2F5"));
            }
        }
    }

    private static Marquee.Platform.Assets.Texture Cover()
    {
        var art = new Art(480, 270, Sky);
        art.Rect(0, 108, 480, 162, Color.FromHex("#6DBE5A"));
        Road(art, 480, 270, 150, 0.35f);
        art.Circle(300, 150, 9, Color.FromHex("#FFCC33")).Circle(270, 190, 12, Color.FromHex("#FFCC33"));
        art.Rect(175, 170, 60, 30, Color.FromHex("#E5484D"));
        art.Rect(215, 205, 34, 48, Color.FromHex("#3E7BFA")).Circle(232, 196, 13, Color.FromHex("#FFD9B8"));
        return art.Texture;
    }

    private static Marquee.Platform.Assets.Texture Logo()
    {
        var art = new Art(256, 128, Color.Clear);
        // A negative drift swings the road to the left, the other way from the cover: its middle
        // goes from x 128 to about 53 at the top.
        Road(art, 256, 128, 70, -0.3f);
        art.Rect(112, 70, 24, 40, Color.FromHex("#3E7BFA")).Circle(124, 62, 11, Color.FromHex("#FFD9B8"));
        return art.Texture;
    }
}

using System.Globalization;
using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scoring;

/// <summary>
/// Watches one level being played and scores it when it ends: counts the hard knocks its
/// vehicles report (<see cref="KnockWatch"/>), looks at how square each vehicle stands in its bay
/// the moment the bay is done (a bay switches itself off when filled), and in the frame that the
/// controller ends the level writes the run and the level's records (<see cref="PlayerRecords"/>)
/// beside the outcome. It runs after the controller's step, so the outcome it reads is this frame's.
/// </summary>
public sealed class RunJudge : Behaviour
{
    public LevelController level = null!;

    /// <summary>The level's number (1 to 15): the records' key.</summary>
    public int levelNumber;

    /// <summary>Whole seconds within which a win earns the time star.</summary>
    public int starTime;

    /// <summary>The bays in filling order.</summary>
    public SceneObject[] bays = [];

    /// <summary>The car each bay receives, same order; empty where the driven truck fills the one bay.</summary>
    public SceneObject[] cars = [];

    /// <summary>Distance from a bay's centre (m) within which a park is square.</summary>
    public float parkDistance = StarRules.CarParkDistance;

    private bool[] _seenActive = [];
    private bool[] _judged = [];
    private double _lastKnock = double.NegativeInfinity;
    private const double KnockGap = 0.5;

    public int Knocks { get; private set; }
    public int CrookedParks { get; private set; }
    public bool Finished { get; private set; }

    /// <summary>The score once the level has ended.</summary>
    public StarFlags Stars { get; private set; }

    /// <summary>A knock above the hard-knock speed; knocks closer together than half a second are one.</summary>
    public void Knock(string vehicle = "", string against = "", float speed = 0f)
    {
        if (Finished || level.GameOver) return;
        if (Time.Time - _lastKnock < KnockGap) return;
        _lastKnock = Time.Time;
        Knocks++;
        Log.Info($"KNOCK: {vehicle} against {against} at {speed:0.0} m/s");
    }

    // The records' keys are made with their type: at the load, not in the frame the level ends.
    // The store gets room for every key the end writes (the outcome's three, the records' seven)
    // and the results' settlement after it (the earnings, the unlock), so a first end in a fresh
    // store grows nothing then.
    protected override void OnSceneReady()
    {
        _ = PlayerRecords.BestStarsKey(levelNumber) + PlayerRecords.BestTimeKey(levelNumber);
        Prefs.Reserve(EndKeys);
    }

    private const int EndKeys = 16;

    protected override void OnCreate()
    {
        _seenActive = new bool[bays.Length];
        _judged = new bool[bays.Length];
    }

    protected override void OnLateUpdate()
    {
        if (Finished) return;
        for (int i = 0; i < bays.Length; i++)
        {
            if (_judged[i]) continue;
            if (bays[i].ActiveSelf)
            {
                _seenActive[i] = true;
                continue;
            }
            if (!_seenActive[i]) continue;
            _judged[i] = true;
            var vehicle = i < cars.Length ? cars[i] : level.selectedcar;
            if (vehicle is not null && !IsSquare(vehicle, bays[i])) CrookedParks++;
        }
        if (level.GameOver) Finish();
    }

    // The stars' names for the end's log line, made before the first judge exists (at a level's
    // load), so the line formats no enum in the frame that ends the level.
    private static readonly string[] s_starNames;

    static RunJudge() => s_starNames = [.. Enumerable.Range(0, 8).Select(i => ((StarFlags)i).ToString())];

    private void Finish()
    {
        Finished = true;
        bool won = Progress.GetGameOver(Prefs) == Progress.Completed;
        int seconds = Progress.GetTime(Prefs);
        Stars = StarRules.Score(won, seconds, starTime, Knocks, CrookedParks);
        var better = PlayerRecords.SaveRun(Prefs, levelNumber, Stars, seconds, starTime, Knocks, CrookedParks);
        Log.Info($"STARS: {StarRules.Count(Stars)} ({s_starNames[(int)Stars & 7]}; {seconds} of {starTime} s, knocks {Knocks}, crooked {CrookedParks}{(better != NewBest.None ? ", new best" : "")})");
    }

    private bool IsSquare(SceneObject vehicle, SceneObject bay)
    {
        var v = vehicle.Transform.Position;
        var b = bay.Transform.Position;
        float distance = Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(b.X, b.Z));
        float off = Yaw(vehicle.Transform.Forward) - Yaw(bay.Transform.Forward);
        bool square = StarRules.IsSquare(distance, off, parkDistance);
        Log.Info($"PARK: {vehicle.Name} {distance:0.00} m, {off:0.0}°{(square ? "" : " (crooked)")}");
        return square;
    }

    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);

    /// <summary>
    /// Puts a judge into a level scene and a <see cref="KnockWatch"/> on each of its vehicles.
    /// <paramref name="cars"/> is empty in the truck mode, where the driven truck fills the bay.
    /// </summary>
    public static RunJudge AddTo(Scene scene, LevelController level, string levelName, float namedStarTime, float allowance,
        SceneObject[] bays, SceneObject[] cars, SceneObject[] trucks, float parkDistance)
    {
        var judge = new RunJudge
        {
            level = level,
            levelNumber = LevelNumber(levelName),
            starTime = StarRules.StarTime(namedStarTime, allowance),
            bays = bays,
            cars = cars,
            parkDistance = parkDistance,
        };
        foreach (var vehicle in (SceneObject[])[.. cars, .. trucks])
            vehicle.AddComponent(new KnockWatch { judge = judge });
        scene.CreateObject("RunJudge").AddComponent(judge);
        return judge;
    }

    private static int LevelNumber(string name) =>
        name.StartsWith(SceneFlow.LevelScenePrefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(SceneFlow.LevelScenePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
}

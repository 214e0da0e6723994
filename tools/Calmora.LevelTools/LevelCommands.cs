/*
 * Parses a command line, runs one of the level designer's commands and turns the outcome into an
 * exit code. Run takes off the command name, has the nested Arguments class sort the remaining
 * words against the options that command accepts, and calls the matching private method. Those
 * methods load levels and palettes, lean on the rule checker, solver and generator for the real
 * work, and write results to stdout and progress to stderr. Bad input is mostly signalled by
 * throwing, and the catch blocks in Run decide the message and code for each exception type.
 * Nothing is remembered between runs.
 */
using System.Globalization;
using Calmora.Board.Rules;
using Calmora.Board.Rules.Design;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Theme;
using Calmora.Tutorial;

namespace Calmora.LevelTools;

/// <summary>
/// The level designer's commands (<c>calmora levels ...</c>): check, solve, generate, report and
/// palettes. Exit codes: 0 clean, 1 a search that could not prove its answer or a usage
/// mistake, 2 a malformed or rule-breaking level or palette file.
/// </summary>
public static class LevelCommands
{
    public const int EXIT_CLEAN = 0;
    public const int EXIT_UNPROVEN = 1;
    /// <summary>
    /// Has the same value as EXIT_UNPROVEN, so a script cannot tell the two apart by the code
    /// alone; the text on stderr or stdout does that.
    /// </summary>
    public const int EXIT_USAGE = 1;
    public const int EXIT_BROKEN = 2;

    /// <summary>
    /// Only text: what a command really accepts is decided by commandOptions, so a new option has
    /// to be added in both places.
    /// </summary>
    public const string USAGE = """
        usage: calmora levels <command> [options]

          check [--file PATH] [--no-solve] [--time-limit S]
              Check the shipped level list (or one file: a level or a level list) against
              every level rule, the palette table and the tutorial steps. One line per
              problem, then a summary. Exit 0 when clean, 2 otherwise.
          solve N | --file PATH [--replay OUT [--keys]] [--time-limit S]
              The fewest drags that solve level N of the list (or the file's level), and
              the drags. --replay writes them as finger events for a headless run
              (--size WxH of the window, default 540x1080), or with --keys as the key
              presses of a keyboard player.
          generate --size CxR --colours K --drags D [--endpoints E] [--count N]
                   [--seed S] [--fill F] [--out PATH] [--time-limit S]
              Make N new levels whose fewest drags is exactly D (a level list; to stdout
              unless --out). Progress goes to stderr.
          generate --plan PLAN [--out PATH] [--solutions PATH] [--node-budget N]
              Build a whole level list from a plan file: lines "include PATH" or
              "CxR COLOURS ENDPOINTS DRAGS SEED", one generated level each; --solutions
              writes each level's fewest-drag solution, one line per level.
          report [--file PATH] [--png OUT] [--time-limit S]
              Size, colours, endpoints and fewest drags of every level, and a PNG plot.
          palettes [--file PATH]
              Check the palette table: enough palettes and colours, block colours apart
              (CIEDE2000) in normal and simulated colour-blind vision, and apart from the
              background. Exit 0 when clean, 2 otherwise.

          --assets DIR  the assets folder (default: beside the program, else the nearest above)
        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var list = args.ToList();
        // A leading "levels" is dropped, so "levels check" and plain "check" run the same command.
        if (list.Count > 0 && list[0] == "levels") list.RemoveAt(0);
        if (list.Count == 0 || list[0] is "help" or "--help" or "-h")
        {
            stdout.WriteLine(USAGE);
            // Asking for help is a success, while giving no command at all prints the same text
            // but counts as a usage mistake.
            return list.Count == 0 ? EXIT_USAGE : EXIT_CLEAN;
        }
        // Looking the name up here means the switch below only meets names in commandOptions. A
        // command added to that table also needs its own arm there, or it would run Palettes.
        if (!commandOptions.TryGetValue(list[0], out var known)) return Unknown(list[0], stderr);
        Arguments parsed;
        try
        {
            parsed = Arguments.Parse(list.Skip(1), known);
        }
        catch (ArgumentException e)
        {
            stderr.WriteLine($"levels {list[0]}: {e.Message}");
            return EXIT_USAGE;
        }
        try
        {
            // The last arm stands for "palettes", the one name in commandOptions not listed above
            // it.
            return list[0] switch
            {
                "check" => Check(parsed, stdout, stderr),
                "solve" => Solve(parsed, stdout, stderr),
                "generate" => Generate(parsed, stdout, stderr),
                "report" => Report(parsed, stdout, stderr),
                _ => Palettes(parsed, stdout, stderr),
            };
        }
        catch (LevelFileException e)
        {
            // Printed without the "levels" prefix, unlike the argument and I/O errors below.
            stderr.WriteLine(e.Message);
            return EXIT_BROKEN;
        }
        catch (DataAssetException e)
        {
            stderr.WriteLine(e.Message);
            return EXIT_BROKEN;
        }
        catch (ArgumentException e)
        {
            // Option values are converted inside the commands, so a bad number or size surfaces
            // here rather than in the parsing step above.
            stderr.WriteLine($"levels {list[0]}: {e.Message}");
            return EXIT_USAGE;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Files that cannot be read or written end with the same code as malformed ones.
            stderr.WriteLine($"levels {list[0]}: {e.Message}");
            return EXIT_BROKEN;
        }
        catch (TimeoutException e)
        {
            stderr.WriteLine($"levels {list[0]}: {e.Message}");
            return EXIT_UNPROVEN;
        }
    }

    /// <summary>The options each command takes (every one takes --assets); any other is refused as unknown.</summary>
    private static readonly Dictionary<string, string[]> commandOptions = new()
    {
        ["check"] = ["file", "no-solve", "time-limit"],
        ["solve"] = ["file", "replay", "size", "time-limit", "keys"],
        ["generate"] = ["size", "colours", "colors", "drags", "endpoints", "count", "seed", "fill", "out", "time-limit", "node-budget", "plan", "solutions"],
        ["report"] = ["file", "png", "time-limit"],
        ["palettes"] = ["file"],
    };

    /// <summary>Generated levels use colour ids up to the endpoint and fill colours; every palette must have that many.</summary>
    private static void CheckColorsFit(GeneratorOptions options, string assets)
    {
        // The larger of the two counts decides: 3 endpoint colours with 5 fill colours need 5.
        // Without fill colours the endpoint colours decide alone.
        var needed = Math.Max(options.Colors, options.FillColors ?? 0);
        var path = PalettesPath(assets);
        var have = ReadPalettes(path).CommonBlockColorCount();
        if (needed > have) throw new ArgumentException($"the levels would use {needed} colours, but the palettes of {path} have {have}");
    }

    private static int Unknown(string command, TextWriter stderr)
    {
        stderr.WriteLine($"levels: unknown command \"{command}\"; commands: check, solve, generate, report, palettes");
        return EXIT_USAGE;
    }

    /// <summary>
    /// Gathers all problems before printing, so one run shows everything wrong with a list. Reading
    /// the list or the palettes can still throw, which ends the command at once through Run.
    /// </summary>
    private static int Check(Arguments args, TextWriter stdout, TextWriter stderr)
    {
        args.NoPositional();
        var assets = args.Assets;
        var file = args.InputFile("file");
        var levelsPath = file ?? LevelsPath(assets);
        var list = LevelFile.ReadAny(levelsPath);
        var palettes = ReadPalettes(PalettesPath(assets));
        // The time limit holds for each level's solve, not for the whole list.
        var options = new LevelRules.CheckOptions
        {
            Palettes = palettes,
            CheckSolvable = !args.Flag("no-solve"),
            SolveLimit = args.Seconds("time-limit", 10),
        };

        var problems = new List<string>();
        var seen = new Dictionary<string, int>();
        // Levels are checked in parallel, and each worker writes only the slot of its own index.
        // The loop below then reads the slots in order, so the output follows the level numbers
        // whichever check finishes first.
        var perLevel = new List<LevelProblem>[list.levelData.Count];
        Parallel.For(0, list.levelData.Count, i => perLevel[i] = LevelRules.Check(list.levelData[i], $"level {i} ({levelsPath})", options));
        for (var i = 0; i < list.levelData.Count; i++)
        {
            var label = $"level {i} ({levelsPath})";
            problems.AddRange(perLevel[i].Select(p => p.ToString()));
            // Only the first index of a fingerprint is kept, so every later copy names that one:
            // if levels 2, 5 and 9 are equal, 5 and 9 are both reported as the same level as 2.
            var key = Fingerprint(list.levelData[i]);
            if (seen.TryGetValue(key, out var first)) problems.Add($"{label}: duplicate: the same level as level {first}");
            else seen[key] = i;
        }
        // The game refuses an empty list before anything else.
        if (list.levelData.Count == 0) problems.Add($"{levelsPath}: level-count: the list holds no level; the game plays none");
        // The minimum count, the palette table and the tutorial belong to the shipped list, so a
        // file given with --file is not judged by them. Its levels were still checked against the
        // shipped palettes above.
        if (file is null)
        {
            // An empty list is left out here because it has already been reported just above.
            if (list.levelData.Count is > 0 and < 5) problems.Add($"{levelsPath}: level-count: {list.levelData.Count} levels; the game always builds levels 0 to 4");
            problems.AddRange(PaletteRules.Check(palettes).Select(p => $"{PalettesPath(assets)}: {p}"));
            var tutorialPath = TutorialPath(assets);
            problems.AddRange(TutorialRules.Check(list, TutorialSteps.Read(tutorialPath), tutorialPath).Select(p => $"{p} ({tutorialPath})"));
        }
        foreach (var line in ProblemOutput.Lines(problems)) stdout.WriteLine(line);
        stdout.WriteLine(problems.Count == 0
            ? $"checked {list.levelData.Count} level(s): clean"
            : $"checked {list.levelData.Count} level(s): {problems.Count} problem(s)");
        return problems.Count == 0 ? EXIT_CLEAN : EXIT_BROKEN;
    }

    /// <summary>
    /// Finds the level, refuses one that breaks the data rules, solves it, prints the drags and
    /// optionally writes a replay. The level comes either from a number in the shipped list or from
    /// a file with exactly one level.
    /// </summary>
    private static int Solve(Arguments args, TextWriter stdout, TextWriter stderr)
    {
        var assets = args.Assets;
        var file = args.InputFile("file");
        var replayPath = args.OutputFile("replay");
        // Refused before any solving, since --keys only picks the format of the replay file.
        if (args.Flag("keys") && replayPath is null) throw new ArgumentException("--keys writes the replay as key presses; give --replay OUT too");
        LevelData level;
        // Stays null for a level read from a file. The replay part uses that to skip the tutorial
        // lookup and to print --level-file instead of --level.
        int? number = null;
        string label;
        if (file is not null)
        {
            if (args.Positional.Count > 0) throw new ArgumentException("give a level number or --file PATH, not both");
            var list = LevelFile.ReadAny(file);
            if (list.levelData.Count != 1) throw new ArgumentException($"{file} holds {list.levelData.Count} levels; give one level, or the list with a level number");
            level = list.levelData[0];
            label = file;
        }
        else
        {
            // NumberStyles.None takes digits only, so "-1" and "+3" are refused here and the range
            // check below needs to test only the upper end.
            if (args.Positional.Count != 1 || !int.TryParse(args.Positional[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) throw new ArgumentException("give a level number or --file PATH");
            var path = LevelsPath(assets);
            var list = LevelFile.ReadLevelList(path);
            if (n >= list.levelData.Count) throw new ArgumentException($"level {n} does not exist; the list has levels 0 to {list.levelData.Count - 1}");
            level = list.levelData[n];
            number = n;
            label = $"level {n}";
        }
        // The data rules come before the solver, so it never starts on a level that breaks them.
        var broken = LevelRules.CheckData(level, label, ReadPalettes(PalettesPath(assets)));
        if (broken.Count > 0)
        {
            foreach (var line in ProblemOutput.Lines(broken)) stderr.WriteLine(line);
            return EXIT_BROKEN;
        }

        var limit = args.Seconds("time-limit", 10);
        // Progress goes to stderr, which leaves stdout with the answer alone when it is
        // redirected.
        var solution = DragSolver.Solve(level, new DragSolverOptions
        {
            TimeLimit = limit,
            Progress = (depth, nodes, elapsed) => stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  no solution of {depth} drags ({nodes:N0} boards, {elapsed.TotalSeconds:0.0} s)")),
        });
        var columns = level.gridSize.x;
        var rows = level.gridSize.y;
        // Handled before the drags are listed, and it returns early: a level solved from the start
        // has nothing to replay, so no replay file is written even when --replay is given.
        if (solution.Proven && solution.DragCount == 0)
        {
            stdout.WriteLine($"{label}: already solved at the start (0 drags)");
            return EXIT_CLEAN;
        }
        if (!solution.Solved)
        {
            stdout.WriteLine($"{label}: no solution found; {solution.Note}");
            // A proven failure means that the level has no solution, which makes it broken. An
            // unproven one only means that the search stopped too early to tell.
            return solution.Proven ? EXIT_BROKEN : EXIT_UNPROVEN;
        }
        var drags = solution.Drags!;
        // When the count is not proven, the true minimum lies between LowerBound and the number of
        // drags found, so both are shown.
        stdout.WriteLine(solution.Proven
            ? string.Create(CultureInfo.InvariantCulture, $"{label}: fewest drags {drags.Count} (proven in {solution.Elapsed.TotalSeconds:0.00} s, {solution.Nodes:N0} boards)")
            : $"{label}: not proven ({solution.Note}); at least {solution.LowerBound} drags, best found {drags.Count} (an upper bound)");
        for (var i = 0; i < drags.Count; i++) stdout.WriteLine($"  {i + 1}. {drags[i].Describe(columns, rows)}");

        if (replayPath is not null)
        {
            var (width, height) = args.Size("size", 540, 1080);
            // The solver's drags name a row or column and a distance; a replay also needs the cell
            // where the finger presses, so they are converted with the board's size.
            var fingers = drags.Select(d => ReplayWriter.ToFingerDrag(d, columns, rows)).ToList();
            var tutorialNote = "";
            if (number is { } levelNumber && TutorialSteps.FirstStepOf(levelNumber) >= 0)
            {
                // A tutorial level lets only the hinted block move, so the replay follows the hints.
                var steps = TutorialSteps.Read(TutorialPath(assets));
                var hinted = TutorialReplay.FingerDrags(level, steps, levelNumber);
                // Without hinted drags the solver's own drags stay in use. With them, the replay
                // can differ from the solution printed above, which the note in the output says.
                if (hinted is not null)
                {
                    fingers = hinted;
                    tutorialNote = " following the tutorial steps";
                }
            }
            var levelOption = number is { } n ? $"--level {n}" : $"--level-file {file}";
            if (args.Flag("keys"))
            {
                // Key presses do not depend on the window, so the size appears only in the command
                // line that is printed. Finger events further down are built for that width and
                // height and should be played at the same size.
                var presses = KeyReplayWriter.Build(level, fingers);
                KeyReplayWriter.Write(replayPath, presses);
                // The duration is rounded up to whole seconds so that the run does not end before
                // the last release: 7.2 becomes 8.
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"replay{tutorialNote}: {presses.Count} key presses in {replayPath}; play with: calmora {levelOption} --headless --size {width}x{height} --replay {replayPath} --seconds {Math.Ceiling(KeyReplayWriter.Duration(presses))} --dump"));
                return solution.Proven ? EXIT_CLEAN : EXIT_UNPROVEN;
            }
            var events = ReplayWriter.Build(level, fingers, new ReplayOptions { Width = width, Height = height });
            ReplayWriter.Write(replayPath, events);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay{tutorialNote}: {events.Count} events in {replayPath}; play with: calmora {levelOption} --headless --size {width}x{height} --replay {replayPath} --seconds {Math.Ceiling(ReplayWriter.Duration(events))} --dump"));
        }
        // Writing the replay does not change the verdict: drags that solve the level but are not
        // proven fewest still give EXIT_UNPROVEN.
        return solution.Proven ? EXIT_CLEAN : EXIT_UNPROVEN;
    }

    private static int Generate(Arguments args, TextWriter stdout, TextWriter stderr)
    {
        args.NoPositional();
        // A plan takes over the whole command. Size, colours, drags and seed then come from its
        // lines, and the options of the same names are not read.
        if (args.InputFile("plan") is { } plan) return GeneratePlan(plan, args, stdout, stderr);
        // Checks the target before the search starts, so a path that cannot be written does not
        // cost a long generation first.
        var output = args.OutputFile("out");
        var (columns, rows) = args.Size("size", 4, 4);
        // Both spellings of the colour option work, and "colours" wins when both are given. The
        // inner call is evaluated first, so a malformed --colors is refused even then. FillColors
        // stays null unless --fill is present, which keeps "not given" apart from any number.
        var options = new GeneratorOptions
        {
            Columns = columns,
            Rows = rows,
            Colors = args.Whole("colours", args.Whole("colors", 2)),
            EndpointsPerColor = args.Whole("endpoints", 2),
            TargetDrags = args.Whole("drags", 3),
            FillColors = args.Value("fill") is null ? null : args.Whole("fill", 2),
            Seed = args.Whole("seed", 1),
            SolveLimit = args.Seconds("time-limit", 120),
            NodeBudget = (long)args.Number("node-budget", 150_000_000),
        };
        // Comes before generating, so levels that the palettes could not colour are never searched
        // for.
        CheckColorsFit(options, args.Assets);
        var count = args.Whole("count", 1);
        // The game refuses an empty level list, so no list is made empty.
        if (count < 1) throw new ArgumentException($"--count must be at least 1, not \"{args.Value("count")}\"");
        stderr.WriteLine($"generating {count} level(s) of {columns}x{rows}, {options.Colors} colour(s), {options.EndpointsPerColor} endpoints each, {options.TargetDrags} drag(s), seed {options.Seed}");
        var made = LevelGenerator.GenerateMany(options, count, message => stderr.WriteLine(message)).ToList();
        var list = new LevelManagerData { levelData = made.Select(m => m.Level).ToList() };
        // Without --out the list itself is the only thing on stdout, so it can be piped into a
        // file; the summary line is printed only when the list goes to a file.
        if (output is null) stdout.Write(LevelFile.FormatLevelList(list));
        else
        {
            LevelFile.WriteLevelList(output, list);
            stdout.WriteLine($"{made.Count} level(s) written to {output}");
        }
        // The generator may return fewer levels than asked for. Those are still written, and the
        // exit code reports the shortfall.
        return made.Count == count ? EXIT_CLEAN : EXIT_UNPROVEN;
    }

    /// <summary>
    /// Builds a whole level list from a plan: each line is either "include PATH" (levels taken
    /// as they stand, PATH relative to the plan) or "CxR COLOURS ENDPOINTS DRAGS SEED" (one
    /// generated level); "#" starts a comment. No level is made twice.
    /// </summary>
    private static int GeneratePlan(string plan, Arguments args, TextWriter stdout, TextWriter stderr)
    {
        // Both output paths are checked before the plan is read, as building a long list can take
        // a while.
        var output = args.OutputFile("out");
        var solutionsPath = args.OutputFile("solutions");
        var palettes = ReadPalettes(PalettesPath(args.Assets));
        var lines = File.ReadAllLines(plan);
        // Include paths are resolved against the plan's own folder, so a plan works from any
        // current directory.
        var folder = Path.GetDirectoryName(Path.GetFullPath(plan)) ?? ".";
        var levels = new List<LevelData>();
        var solutions = new List<string>();
        // Fingerprints of levels already in the list. The same set is handed to every generator
        // call, so it must live across the whole loop.
        var seen = new HashSet<string>();
        var failed = 0;
        // One budget for each search, not a total for the plan; it limits both the solving of
        // included levels and the generating of new ones.
        var budget = (long)args.Number("node-budget", 150_000_000);
        for (var i = 0; i < lines.Length; i++)
        {
            // Cuts the line at the first "#", wherever it stands, so an included path cannot
            // contain that character. Lines left empty are skipped but still counted, which keeps
            // the numbers in messages equal to those in the plan.
            var line = lines[i].Split('#')[0].Trim();
            if (line.Length == 0) continue;
            // A null separator splits at any white space, so tabs and repeated spaces are fine
            // between words, but a path with a space becomes two words and is refused.
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words[0] == "include")
            {
                if (words.Length != 2) throw new ArgumentException($"{plan}:{i + 1}: expected \"include PATH\"");
                var includedPath = Path.Combine(folder, words[1]);
                if (FileChecks.ReadProblem(includedPath) is { } unreadable) throw new IOException($"{plan}:{i + 1}: {includedPath}: {unreadable}; include needs a level file");
                var included = LevelFile.ReadAny(includedPath);
                // Every level of the included file is checked before the first is added, and one
                // broken level ends the command before any output file is written.
                var broken = included.levelData.SelectMany((level, k) => LevelRules.CheckData(level, $"level {k} ({includedPath})", palettes)).ToList();
                if (broken.Count > 0)
                {
                    // A level the game would refuse never goes into the list.
                    foreach (var shown in ProblemOutput.Lines(broken, $"{plan}:{i + 1}: ")) stderr.WriteLine(shown);
                    return EXIT_BROKEN;
                }
                foreach (var level in included.levelData)
                {
                    // Included levels are kept even when their fingerprint is already known.
                    // Adding it here stops later generated lines from making the same level.
                    seen.Add(LevelFile.Fingerprint(level));
                    levels.Add(level);
                    // A search that ends without proof is no error here: the level stays in the
                    // list, its solution line reads "unknown" and its fewest count is null.
                    var solved = DragSolver.Solve(level, new DragSolverOptions { MaxNodes = budget });
                    solutions.Add(solved.Proven && solved.Drags is { } drags ? SolutionLine(drags) : "unknown");
                    // The list holds this same object, so the value set here is written out with
                    // the level.
                    level.fewest = solved.Proven ? solved.DragCount : null;
                }
                stderr.WriteLine($"{plan}:{i + 1}: included {included.levelData.Count} level(s) from {words[1]}");
                continue;
            }
            if (words.Length != 5) throw new ArgumentException($"{plan}:{i + 1}: expected \"CxR COLOURS ENDPOINTS DRAGS SEED\" or \"include PATH\"");
            // Lower-casing accepts "4X5" as well. A size without an "x" passes an empty string for
            // the rows, which Int refuses with the plan's line number.
            var size = words[0].ToLowerInvariant().Split('x');
            // Accepts digits only, so signs and decimals are refused, and the message names the
            // plan line instead of an option.
            int Int(string text) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : throw new ArgumentException($"{plan}:{i + 1}: \"{text}\" is not a number");
            var options = new GeneratorOptions
            {
                Columns = Int(size[0]),
                Rows = Int(size.Length > 1 ? size[1] : ""),
                Colors = Int(words[1]),
                EndpointsPerColor = Int(words[2]),
                TargetDrags = Int(words[3]),
                Seed = Int(words[4]),
                NodeBudget = budget,
            };
            // Asks for a single level and gets null when none was found within the budget.
            var made = LevelGenerator.GenerateMany(options, 1, null, seen).FirstOrDefault();
            if (made is null)
            {
                stderr.WriteLine($"{plan}:{i + 1}: no level of {line} found");
                // A line that yields nothing does not stop the plan. The remaining lines still run
                // and the list is written, but the command ends with EXIT_UNPROVEN.
                failed++;
                continue;
            }
            levels.Add(made.Level);
            solutions.Add(SolutionLine(made.Solution));
            // The index printed is the level's number in the finished list, which differs from its
            // plan line once there are includes, comments or failed lines.
            stderr.WriteLine($"{plan}:{i + 1}: level {levels.Count - 1}: {words[0]}, {options.Colors} colour(s), {options.TargetDrags} drag(s) after {made.Attempts} attempt(s)");
        }
        if (levels.Count == 0)
        {
            stderr.WriteLine($"{plan}: the plan makes no level; the game refuses an empty level list");
            return EXIT_BROKEN;
        }
        var list = new LevelManagerData { levelData = levels };
        if (output is null) stdout.Write(LevelFile.FormatLevelList(list));
        else
        {
            LevelFile.WriteLevelList(output, list);
            stdout.WriteLine($"{levels.Count} level(s) written to {output}");
        }
        if (solutionsPath is not null)
        {
            // Each step that adds a level also adds one solution line, so the index before the
            // colon is the level's number. Keep the two lists in step when changing the loop.
            File.WriteAllLines(solutionsPath, solutions.Select((line, i) => $"{i}: {line}"));
            stdout.WriteLine($"fewest-drag solutions written to {solutionsPath}");
        }
        return failed == 0 ? EXIT_CLEAN : EXIT_UNPROVEN;
    }

    /// <summary>
    /// Solves the levels one after another and prints each row as soon as it is ready, so a long
    /// report shows its progress.
    /// </summary>
    private static int Report(Arguments args, TextWriter stdout, TextWriter stderr)
    {
        args.NoPositional();
        var assets = args.Assets;
        var path = args.InputFile("file") ?? LevelsPath(assets);
        var png = args.OutputFile("png");
        var list = LevelFile.ReadAny(path);
        if (list.levelData.Count == 0)
        {
            stderr.WriteLine($"{path}: level-count: the list holds no level; the game plays none");
            return EXIT_BROKEN;
        }
        var options = new DragSolverOptions { TimeLimit = args.Seconds("time-limit", 10) };
        var palettes = ReadPalettes(PalettesPath(assets));
        var rows = new List<DifficultyRow>();
        stdout.WriteLine(DifficultyReport.Header);
        for (var i = 0; i < list.levelData.Count; i++)
        {
            // A broken level ends the report at once: rows of earlier levels are already printed,
            // but no summary and no plot follow.
            var broken = LevelRules.CheckData(list.levelData[i], $"level {i} ({path})", palettes);
            if (broken.Count > 0)
            {
                foreach (var line in ProblemOutput.Lines(broken)) stderr.WriteLine(line);
                return EXIT_BROKEN;
            }
            // The list index serves as the level number, which is also what the plot uses to place
            // the row.
            var row = DifficultyReport.Measure(i, list.levelData[i], options);
            rows.Add(row);
            stdout.WriteLine(DifficultyReport.Format(row));
        }
        // A level proven to have no solution counts as proven too, so the proven and unsolvable
        // figures can overlap.
        var proven = rows.Count(r => r.Solution.Proven);
        var unsolvable = rows.Count(r => r.Solution.Proven && !r.Solution.Solved);
        // Levels without a solution are left out of the range, so they cannot pull the minimum
        // down to 0. Counts that are only upper bounds do take part.
        var counts = rows.Where(r => r.Solution.Solved).Select(r => r.Solution.DragCount ?? 0).DefaultIfEmpty(0).ToList();
        stdout.WriteLine($"{rows.Count} levels, {proven} proven, fewest drags from {counts.Min()} to {counts.Max()}{(unsolvable > 0 ? $", {unsolvable} can never be solved" : "")}");
        if (png is not null)
        {
            // WritePng falls back to the default typeface when this font file is missing, so the
            // plot does not depend on it.
            DifficultyReport.WritePng(png, rows, Path.Combine(assets, "fonts", "NotoSans-Bold.ttf"));
            stdout.WriteLine($"plot written to {png}");
        }
        // A level that can never be solved outweighs an unproven one, so EXIT_BROKEN is returned
        // even if other searches ran out of time.
        if (unsolvable > 0) return EXIT_BROKEN;
        return proven == rows.Count ? EXIT_CLEAN : EXIT_UNPROVEN;
    }

    /// <summary>
    /// Prints the measured colour differences of every complete palette, then the rule violations.
    /// The rows are information only; the exit code depends on the violations alone.
    /// </summary>
    private static int Palettes(Arguments args, TextWriter stdout, TextWriter stderr)
    {
        args.NoPositional();
        var path = args.InputFile("file") ?? PalettesPath(args.Assets);
        // The palette report lists what an unusable table lacks, rather than stopping at it.
        var data = ReadPalettes(path, usable: false);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"smallest CIEDE2000 differences (block pairs: normal >= {PaletteRules.MIN_DIFFERENCE}, simulated >= {PaletteRules.MIN_DIFFERENCE_SIMULATED}; block to background: normal >= {PaletteRules.MIN_BACKGROUND_DIFFERENCE}, simulated >= {PaletteRules.MIN_BACKGROUND_DIFFERENCE_SIMULATED})"));
        stdout.WriteLine("palette                      normal  deutan  protan  tritan  background  bg-simulated");
        for (var i = 0; i < data.palettes.Count; i++)
        {
            // Catches a null entry as well as one without block colours or a gradient. Such a row
            // is only marked, so the palettes after it are still measured.
            if (data.palettes[i] is not { blockColors: not null, gradient: not null } palette)
            {
                stdout.WriteLine($"{i,2} (incomplete: no block colours or no gradient)");
                continue;
            }
            var m = PaletteRules.Margins(palette.refName, palette);
            // Index, space and padded name take 28 characters, which puts the figures under the
            // headings above; change the widths together with the heading line.
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i,2} {m.Palette,-25} {m.Normal,6:0.0}  {m.Deuteranopia,6:0.0}  {m.Protanopia,6:0.0}  {m.Tritanopia,6:0.0}  {m.Background,10:0.0}  {m.BackgroundSimulated,12:0.0}"));
        }
        var problems = PaletteRules.Check(data);
        foreach (var line in ProblemOutput.Lines(problems.Select(p => $"{path}: {p}"))) stdout.WriteLine(line);
        stdout.WriteLine(problems.Count == 0 ? $"{data.palettes.Count} palettes: clean" : $"{data.palettes.Count} palettes: {problems.Count} problem(s)");
        return problems.Count == 0 ? EXIT_CLEAN : EXIT_BROKEN;
    }

    /// <summary>
    /// Reads the palette table; a malformed file, or (when <paramref name="usable"/>) one the game
    /// cannot start with, gives a <see cref="DataAssetException"/> naming it.
    /// </summary>
    public static ColorData ReadPalettes(string path, bool usable = true)
    {
        var data = DataAssets.ReadFile<ColorData>(path, SharedJsonContext.Default);
        // A file can be valid JSON and still lack the list, and the code after this reads it
        // without a null check.
        if (data.palettes is null) throw new DataAssetException(path, "the file holds no \"palettes\" list");
        if (usable && PaletteRules.CheckUsable(data) is { } problem) throw new DataAssetException(path, problem);
        return data;
    }

    private static string LevelsPath(string assets) => Path.Combine(assets, "data", "LevelManagerData.json");

    private static string PalettesPath(string assets) => Path.Combine(assets, "data", "ColorData.json");

    private static string TutorialPath(string assets) => Path.Combine(assets, "data", "TutorialStepData.json");

    /// <summary>A solution as one line of the solutions file: drags in order, "row 2 right 1; column 0 up 3".</summary>
    public static string SolutionLine(IEnumerable<Drag> drags) => string.Join("; ", drags.Select(d => d.ToString()));

    /// <summary>Reads a line written by <see cref="SolutionLine"/> back.</summary>
    public static List<Drag> ParseSolutionLine(string line)
    {
        var drags = new List<Drag>();
        foreach (var part in line.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = part.Split(' ');
            // The direction word is fixed by the first word: rows go right and columns go up. A
            // drag the other way is not spelled "left" or "down"; the number after the word may
            // carry a minus sign instead.
            if (words.Length != 4 || words[0] is not ("row" or "column") || words[2] != (words[0] == "row" ? "right" : "up")) throw new FormatException($"\"{part}\" is not a drag (\"row 2 right 1\" or \"column 0 up 3\")");
            drags.Add(new Drag(words[0] == "row", int.Parse(words[1], CultureInfo.InvariantCulture), int.Parse(words[3], CultureInfo.InvariantCulture)));
        }
        return drags;
    }

    private static string Fingerprint(LevelData level) => LevelFile.Fingerprint(level);

    /// <summary>
    /// The words of one command after its name, split into options and positional words. Parse only
    /// checks the option names; values stay text until a command asks for them through Number,
    /// Whole, Seconds or Size, which throw ArgumentException on bad text.
    /// </summary>
    private sealed class Arguments
    {
        /// <summary>
        /// An option without a value is stored with null, so being present and having a value are
        /// separate questions, answered by Flag and Value.
        /// </summary>
        private readonly Dictionary<string, string?> options = [];

        public List<string> Positional { get; } = [];

        /// <summary>
        /// The search for the assets folder runs only when --assets is absent, and again on each
        /// read, so commands that need it more than once keep it in a local.
        /// </summary>
        public string Assets => Value("assets") ?? DataAssets.FindRoot();

        /// <summary>Reads a command's arguments; an option not in <paramref name="known"/> (or --assets) is refused.</summary>
        public static Arguments Parse(IEnumerable<string> args, IReadOnlyCollection<string> known)
        {
            var parsed = new Arguments();
            var queue = new Queue<string>(args);
            while (queue.Count > 0)
            {
                var arg = queue.Dequeue();
                // Only a double dash marks an option. A word such as "-5" therefore counts as
                // positional and is refused by the commands that take none.
                if (!arg.StartsWith("--", StringComparison.Ordinal))
                {
                    parsed.Positional.Add(arg);
                    continue;
                }
                var name = arg[2..];
                if (name != "assets" && !known.Contains(name)) throw new ArgumentException($"unknown option {arg}; this command takes {string.Join(", ", known.Append("assets").Select(o => "--" + o))}");
                // These two take no value, so the next word is left in the queue: in "--keys 3"
                // the 3 becomes a positional word, the level number for solve.
                if (name is "no-solve" or "keys")
                {
                    parsed.options[name] = null;
                    continue;
                }
                // Another option cannot serve as a value, so "--out --seed 1" reports that --out
                // needs one instead of writing to a file called "--seed".
                if (queue.Count == 0 || queue.Peek().StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"--{name} needs a value");
                // An option given twice keeps its last value.
                parsed.options[name] = queue.Dequeue();
            }
            return parsed;
        }

        /// <summary>Refuses words that are not options, for the commands that take none.</summary>
        public void NoPositional()
        {
            if (Positional.Count > 0) throw new ArgumentException($"unexpected argument \"{Positional[0]}\"");
        }

        /// <summary>A file the command reads: a folder is refused here, a missing or unreadable file by its reader.</summary>
        public string? InputFile(string name) => Checked(name, FileChecks.ReadProblem, "a file");

        /// <summary>A file the command writes, checked before any work is done.</summary>
        public string? OutputFile(string name) => Checked(name, static path => FileChecks.WriteProblem(path), "a file that can be written");

        /// <summary>
        /// The check runs only if the option was given; null goes back to the caller, which then
        /// uses its default or writes to stdout. A problem is thrown as IOException, so Run ends
        /// with EXIT_BROKEN rather than EXIT_USAGE.
        /// </summary>
        private string? Checked(string name, Func<string, string?> check, string wanted)
        {
            var path = Value(name);
            if (path is not null && check(path) is { } problem) throw new IOException($"{path}: {problem}; --{name} needs {wanted}");
            return path;
        }

        public string? Value(string name) => options.GetValueOrDefault(name);

        /// <summary>
        /// Tests for the key, because a flag's stored value is null and Value could not tell it
        /// from an absent option.
        /// </summary>
        public bool Flag(string name) => options.ContainsKey(name);

        /// <summary>
        /// Uses the invariant culture, so the decimal point is "." on every machine, and an
        /// exponent such as "1e6" is accepted. Negative values are refused, zero is not.
        /// </summary>
        public double Number(string name, double fallback)
        {
            var text = Value(name);
            if (text is null) return fallback;
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || value < 0) throw new ArgumentException($"--{name} must be a number, not \"{text}\"");
            return value;
        }

        /// <summary>A time limit in seconds: above zero and at most a day.</summary>
        public TimeSpan Seconds(string name, double fallback)
        {
            var value = Number(name, fallback);
            // The test is written as "not above zero" so that NaN, which double parsing accepts
            // and which compares false with everything, is refused too.
            if (!(value > 0) || value > 86_400) throw new ArgumentException($"--{name} must be a number of seconds above 0 and at most 86400, not \"{Value(name)}\"");
            return TimeSpan.FromSeconds(value);
        }

        /// <summary>A whole number that fits a 32-bit integer.</summary>
        public int Whole(string name, int fallback)
        {
            var value = Number(name, fallback);
            // Values are parsed as double first, so "4.0" and "1e3" pass while "2.5" does not. NaN
            // fails as it never equals itself, and infinity fails the upper limit, so the cast
            // below stays in range.
            if (value != Math.Floor(value) || value > int.MaxValue) throw new ArgumentException($"--{name} must be a whole number up to {int.MaxValue}, not \"{Value(name)}\"");
            return (int)value;
        }

        /// <summary>
        /// Reads two numbers of at least 1 joined by "x" in either case: "4X5" gives (4, 5), while
        /// "4", "4x0" and "4x5x6" are refused. The defaults are returned as they are when the
        /// option is absent.
        /// </summary>
        public (int first, int second) Size(string name, int first, int second)
        {
            var text = Value(name);
            if (text is null) return (first, second);
            var parts = text.ToLowerInvariant().Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var a) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var b) || a < 1 || b < 1)
            {
                throw new ArgumentException($"--{name} must look like 4x5, not \"{text}\"");
            }
            return (a, b);
        }
    }
}

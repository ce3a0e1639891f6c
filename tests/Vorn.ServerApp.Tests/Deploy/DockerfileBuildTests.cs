/*
 * Replays the build stage of each Dockerfile in a temporary folder, then checks the runtime stage
 * against the result. DockerInstruction splits the file into instructions, and BuildContext
 * decides which repository files a COPY may see. ReplayBuild carries out WORKDIR, COPY and RUN
 * with the host's own shell and tools, keeping the current working directory as it goes.
 * CheckRuntime must come after it, since it looks for the published program in the same folder; it
 * inspects the runtime instructions but runs none of them.
 */
using System.Diagnostics;

namespace Vorn.ServerApp.Tests.Deploy;

/// <summary>
/// Each image's build stage replayed without a container engine: exactly the files its COPY lines
/// take from the build context (after .dockerignore) are laid into an empty folder standing for the
/// stage's file system, and its RUN lines run there in order, so a file the build needs but the
/// Dockerfile does not copy fails here as it would in the image. The runtime stage must then find
/// everything it copies, and run with its base pinned and a health check.
/// </summary>
public sealed class DockerfileBuildTests
{
    /// <summary>
    /// Holds for each RUN step by itself, not for the whole stage.
    /// </summary>
    private static readonly TimeSpan StepDeadline = TimeSpan.FromMinutes(10);

    [Theory]
    [InlineData("deploy/gameserver.Dockerfile", "Vorn.ServerApp.dll")]
    [InlineData("deploy/webapi.Dockerfile", "Vorn.WebApi.dll")]
    public void The_build_stage_publishes_from_only_what_it_copies(string dockerfile, string program)
    {
        BuildContext context = BuildContext.OfRepository();
        IReadOnlyList<DockerInstruction> all = DockerInstruction.Read(Path.Combine(context.Root, dockerfile));
        // Stages count from 0, so 1 is the second FROM: what stands before it is the build stage,
        // the rest the runtime stage.
        int runtimeFrom = IndexOfFrom(all, 1);
        List<DockerInstruction> build = all.Take(runtimeFrom).ToList();
        List<DockerInstruction> runtime = all.Skip(runtimeFrom).ToList();
        // Both base images need a three-part version: a tag like "image:1.2.3" passes, while
        // "image:1.2" and "image:latest" fail. The first stage must be called build, the name
        // CheckRuntime looks for in --from=build.
        Assert.Matches(@"^\S+:\d+\.\d+\.\d+ AS build$", build[0].Arguments);
        Assert.Matches(@"^\S+:\d+\.\d+\.\d+$", runtime[0].Arguments);

        string fileSystem = ServerProcess.TempDir();
        try
        {
            ReplayBuild(context, dockerfile, build, fileSystem);
            CheckRuntime(context, dockerfile, program, runtime, fileSystem);
        }
        finally
        {
            Directory.Delete(fileSystem, recursive: true);
        }
    }

    private static void ReplayBuild(BuildContext context, string dockerfile, List<DockerInstruction> build, string fileSystem)
    {
        string workdir = "/";
        bool restoredAlone = false;
        // The first instruction is the FROM, which has nothing to replay.
        foreach (DockerInstruction step in build.Skip(1))
        {
            switch (step.Keyword)
            {
                case "WORKDIR":
                    // An absolute path replaces the working directory and a relative one is added
                    // to it: after "/src", "app" gives "/src/app".
                    workdir = step.Arguments.StartsWith('/') ? step.Arguments : workdir.TrimEnd('/') + "/" + step.Arguments;
                    Directory.CreateDirectory(Inside(fileSystem, workdir));
                    break;
                case "COPY":
                    Copy(context, step.Words, fileSystem, workdir);
                    break;
                case "RUN":
                    // Only the working directory is moved into the temporary folder, so a word
                    // such as "/app" in a command would mean the host's own root. Such commands
                    // are refused before they run.
                    Assert.DoesNotMatch(@"(^|\s)/", step.Arguments);
                    // Looked at before the command runs: the restore counts as separate when no
                    // .cs file lies below the working directory yet. In the image, that layer can
                    // then be reused when only sources change.
                    restoredAlone |= step.Arguments.StartsWith("dotnet restore ", StringComparison.Ordinal)
                        && !Directory.EnumerateFiles(Inside(fileSystem, workdir), "*.cs", SearchOption.AllDirectories).Any();
                    Run(step.Arguments, Inside(fileSystem, workdir));
                    break;
                default:
                    // An instruction unknown here fails the test, since skipping it would let the
                    // replay drift from the real build unnoticed.
                    Assert.Fail($"{dockerfile}: the build stage's {step.Keyword} is not replayed here");
                    break;
            }
        }
        Assert.True(restoredAlone, $"{dockerfile}: the restore should run in a layer of its own, before the sources are copied");
    }

    private static void CheckRuntime(BuildContext context, string dockerfile, string program, List<DockerInstruction> runtime, string fileSystem)
    {

        // The runtime stage takes the published program from the build stage and the rest from the context.
        foreach (DockerInstruction copy in runtime.Where(i => i.Keyword == "COPY"))
        {
            string[] words = copy.Words;
            if (words[0] == "--from=build")
            {
                // The first word is the option, so the second is the source folder, and the
                // program must lie directly in it.
                Assert.True(File.Exists(Path.Combine(Inside(fileSystem, words[1]), program)), $"{dockerfile}: no {program} in {words[1]}");
            }
            else
            {
                // The last word is the destination and is left out. A source that is a single file
                // yields one empty path, which still counts as found.
                Assert.All(words[..^1], source => Assert.NotEmpty(context.FilesUnder(source)));
            }
        }
        Assert.Contains(runtime, i => i.Keyword == "HEALTHCHECK" && i.Arguments.Contains("vorn-healthz", StringComparison.Ordinal));
        Assert.Contains(runtime, i => i.Keyword == "USER");
    }

    [Fact]
    public void The_context_leaves_out_what_the_host_built()
    {
        // Sends only matches text against the rules, so these paths need not exist on disk. The
        // last three guard against a pattern that leaves out too much.
        BuildContext context = BuildContext.OfRepository();
        Assert.False(context.Sends("src/Vorn.Server/bin/Debug/net10.0/Vorn.Server.dll"));
        Assert.False(context.Sends("src/Vorn.Server/obj/project.assets.json"));
        Assert.False(context.Sends(".git/HEAD"));
        Assert.False(context.Sends("tests/Vorn.Server.Tests/Vorn.Server.Tests.csproj"));
        Assert.True(context.Sends("src/Vorn.Server/Vorn.Server.csproj"));
        Assert.True(context.Sends("BannedSymbols.Simulation.txt"));
        Assert.True(context.Sends("deploy/healthz.sh"));
    }

    private static int IndexOfFrom(IReadOnlyList<DockerInstruction> all, int which)
    {
        int seen = -1;
        for (int i = 0; i < all.Count; i++)
        {
            // The count starts at -1 and goes up only at a FROM, so the first one is number 0.
            if (all[i].Keyword == "FROM" && ++seen == which)
            {
                return i;
            }
        }
        Assert.Fail("the Dockerfile has no second stage");
        return -1;
    }

    /// <summary>"COPY SOURCE... DEST": a folder source copies what is inside it; a DEST ending in '/' (or several sources) is a folder.</summary>
    private static void Copy(BuildContext context, string[] words, string root, string workdir)
    {
        // Options such as --from or --chown are not replayed, so a build stage that uses them
        // fails here.
        Assert.DoesNotContain(words, w => w.StartsWith("--", StringComparison.Ordinal));
        string dest = words[^1];
        string destPath = dest.StartsWith('/') ? dest : workdir.TrimEnd('/') + "/" + dest;
        bool intoFolder = dest.EndsWith('/') || dest == "." || words.Length > 2;
        foreach (string source in words[..^1])
        {
            bool folder = Directory.Exists(Path.Combine(context.Root, source));
            List<string> files = context.FilesUnder(source).ToList();
            Assert.True(files.Count > 0, $"COPY {source}: the build context sends nothing by that name");
            foreach (string file in files)
            {
                // A folder source keeps the paths below it. A file source keeps its name when it
                // goes into a folder, so "a/b.txt" copied to "c/" becomes "c/b.txt"; otherwise the
                // destination is the new file name.
                string target = folder
                    ? Path.Combine(Inside(root, destPath), file)
                    : intoFolder ? Path.Combine(Inside(root, destPath), Path.GetFileName(source)) : Inside(root, destPath);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                // For a file source the last part is empty, and Path.Combine then gives the source
                // path itself.
                File.Copy(Path.Combine(context.Root, source, file), target, overwrite: true);
            }
        }
    }

    /// <summary>
    /// The leading slash must go: Path.Combine drops the root when the second path is absolute, and
    /// files would land in the host's real folders.
    /// </summary>
    private static string Inside(string root, string containerPath) =>
        Path.Combine(root, containerPath.TrimStart('/'));

    private static void Run(string command, string directory)
    {
        // The shell form of RUN also goes through "sh -c", so operators such as && work the same.
        // The command is passed as one argument and needs no quoting.
        var info = new ProcessStartInfo("sh")
        {
            WorkingDirectory = directory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(command);
        // The image builds in a fresh machine's shell; nothing of this test run's build should leak in.
        info.Environment.Remove("MSBuildExtensionsPath");
        info.Environment.Remove("MSBUILD_EXE_PATH");
        info.Environment.Remove("MSBuildSDKsPath");
        using Process process = Process.Start(info)!;
        // Both pipes are read while the command runs; a full one would block it until the
        // deadline.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(StepDeadline), "RUN " + command + " did not finish");
        // The message is put together on success too, so this line always waits for both reads to
        // end. It keeps the last 40 lines of output but all of the errors.
        Assert.True(process.ExitCode == 0, $"RUN {command} failed ({process.ExitCode}):\n{Tail(output.Result)}\n{errors.Result}");
    }

    private static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(40));
}

/*
 * Runs one physics scenario twice inside the test process and once in a newly built program, and
 * requires the three fingerprint strings to be equal. DeterminismScenario.Run produces each
 * string; the fresh run compiles that same source file against the engine assembly in the test
 * output folder and hands its string back through standard output. The two in-process runs are
 * compared first, so a mismatch there shows before the slow build starts.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Skidspot.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public void Same_scene_gives_bit_identical_results_twice_in_process_and_in_a_fresh_process()
    {
        string first = DeterminismScenario.Run();
        string second = DeterminismScenario.Run();
        Assert.Equal(first, second);
        Assert.DoesNotContain("events=0", first); // the pile must actually collide

        string fresh = RunInFreshProcess();
        Assert.Equal(first, fresh);
    }

    /// <summary>Compiles the same scenario source into a tiny program against the built engine and runs it.</summary>
    private static string RunInFreshProcess([CallerFilePath] string thisFile = "")
    {
        // The compiler fills in thisFile, so the source tree must still be where it was at compile
        // time; the check below prints the path if it is not.
        string scenario = Path.Combine(Path.GetDirectoryName(thisFile)!, "DeterminismScenario.cs");
        Assert.True(File.Exists(scenario), scenario);
        string bin = AppContext.BaseDirectory;
        string dir = Path.Combine(Path.GetTempPath(), "skidspot-determinism-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            // Braces are filled in by C#, while $(DefineConstants) reaches MSBuild as written. The
            // added constant selects the plain protected overrides, which an assembly without
            // access to the engine's internals needs.
            File.WriteAllText(Path.Combine(dir, "Probe.csproj"), $"""
                <Project Sdk="Microsoft.NET.Sdk">
                  <PropertyGroup>
                    <OutputType>Exe</OutputType>
                    <TargetFramework>net10.0</TargetFramework>
                    <ImplicitUsings>enable</ImplicitUsings>
                    <Nullable>enable</Nullable>
                    <DefineConstants>$(DefineConstants);DETERMINISM_PROBE</DefineConstants>
                  </PropertyGroup>
                  <ItemGroup>
                    <Reference Include="Skidspot.Engine"><HintPath>{Path.Combine(bin, "Skidspot.Engine.dll")}</HintPath></Reference>
                    <Reference Include="Jitter2"><HintPath>{Path.Combine(bin, "Jitter2.dll")}</HintPath></Reference>
                    <Compile Include="{scenario}" />
                  </ItemGroup>
                </Project>
                """);
            File.WriteAllText(Path.Combine(dir, "Program.cs"),
                "System.Console.WriteLine(Skidspot.Engine.Tests.Physics.DeterminismScenario.Run());\n");

            var psi = new ProcessStartInfo("dotnet", ["run", "--project", dir, "-c", "Release"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = dir,
            };
            using var process = Process.Start(psi)!;
            // Both pipes are drained while the program runs; a full pipe would block it and the
            // wait would time out.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "probe program timed out");
            Assert.True(process.ExitCode == 0, stdout.Result + stderr.Result);
            // Build messages may come before the fingerprint, so only the last non-empty line
            // counts.
            var lines = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            return lines[^1];
        }
        finally
        {
            // A file still in use must not replace the test's own result with a cleanup error.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

using System.Diagnostics;
using Matgo.Desktop.Showcase;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Visual;

/// <summary>Runs the desktop program itself, as a user (or CI) would, and judges its screenshot.</summary>
public sealed class DesktopProgramTests
{
    [VisualFact]
    public void ShowcaseScreenshotShowsFeltCardsAndKoreanTitle()
    {
        var shot = Pictures.ArtifactPath("showcase.png");
        File.Delete(shot);
        var (code, output) = RunDesktop("--scene", "Showcase", "--frames", "120", "--screenshot", shot);
        Assert.True(code == 0, $"exit code {code}\n{output}");

        var img = Pictures.LoadPng(shot);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.True(Pictures.DistinctColours(img) > 200, "the picture is nearly blank");

        int total = img.Width * img.Height;
        int felt = img.Count((r, g, b) => g > r + 25 && g > b + 10);
        Assert.True(felt > total / 3, $"felt green covers only {felt} of {total} pixels");

        // The cream border of the dealt cards, and the red backs of the deck.
        int cream = Pictures.Count(img, Pictures.Hex("FBF6EA"), 12);
        Assert.True(cream > 3000, $"card borders: {cream} pixels");
        int backs = img.Count((r, g, b) => r > 110 && g < 60 && b < 60, new Rect(1080, 240, 140, 180));
        Assert.True(backs > 2000, $"deck backs: {backs} pixels");

        // The title: golden glyphs with a dark outline, in the top band.
        var titleBand = new Rect(380, 20, 520, 80);
        int gold = img.Count((r, g, b) => r > 200 && g > 120 && b < 150, titleBand);
        int outline = img.Count((r, g, b) => r < 110 && g < 70 && b < 40, titleBand);
        Assert.True(gold > 800, $"title glyphs: {gold} pixels");
        Assert.True(outline > 300, $"title outline: {outline} pixels");
    }

    [Fact]
    public void WithoutDisplayTheProgramSaysSoInsteadOfCrashing()
    {
        var (code, output) = RunDesktop(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "1");
        Assert.Equal(3, code);
        Assert.Contains("No display", output);
    }

    [Fact]
    public void ADisplayThatDoesNotAnswerIsReportedInsteadOfCrashing()
    {
        // Raylib would crash on a named display with no server behind it.
        var (code, output) = RunDesktop(new Dictionary<string, string?> { ["DISPLAY"] = ":4321", ["WAYLAND_DISPLAY"] = null }, "--frames", "1");
        Assert.Equal(3, code);
        Assert.Contains("does not answer", output);
    }

    private static (int Code, string Output) RunDesktop(params string[] args) => RunDesktop(new Dictionary<string, string?>(), args);

    private static (int Code, string Output) RunDesktop(Dictionary<string, string?> env, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Matgo.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop program did not finish");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

using Banqi.Tests.Desktop;
using Banqi.Tests.Support;
using StbImageSharp;

namespace Banqi.Tests.Tools;

/// <summary>The camera image of the real game scene, drawn by the real renderer: what it is for.</summary>
[Collection(EngineCollection.Name)]
public sealed class CameraCaptureWindowTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    // "c" is held for a moment once the deal is over, then the game is ended as by a logout.
    private const string Script = """
        log="$BANQI_DIR/log"
        timeout -k 5 120 "$BANQI_DOTNET" "$BANQI_DLL" --dev-tools --scene GameScene --size 1024x768 --seed 3 \
            --data-dir "$BANQI_DIR/data" --capture-dir "$BANQI_DIR" 2>"$log" & game=$!
        i=0
        until grep -q "dealt 32 pieces" "$log" 2>/dev/null || [ $i -ge 600 ]; do sleep 0.1; i=$((i+1)); done
        window=$(timeout 30 xdotool search --sync --name '^Banqi$' | head -n 1)
        xdotool mousemove --window "$window" 5 5
        xdotool keydown c sleep 0.15 keyup c
        i=0
        until grep -q "Capture saved" "$log" 2>/dev/null || [ $i -ge 100 ]; do sleep 0.1; i=$((i+1)); done
        kill -TERM $game
        wait $game
        status=$?
        cat "$log" >&2
        exit $status
        """;

    [WindowInputFact]
    public void The_board_and_pieces_come_out_opaque_over_nothing_with_the_boards_shadow_see_through()
    {
        var result = GameProcess.RunScriptWindowed(Script, new Dictionary<string, string?> { ["HOME"] = _dir.Path, ["BANQI_DIR"] = _dir.Path });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        var file = _dir.File("Capture-0.png");
        Assert.True(File.Exists(file), result.Errors);

        var png = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1024, 768), (png.Width, png.Height));
        byte Alpha(int x, int y) => png.Data[(y * png.Width + x) * 4 + 3];
        // The table and backdrop are gone: the corners show nothing.
        Assert.All(new[] { Alpha(2, 2), Alpha(1021, 2), Alpha(2, 765), Alpha(1021, 765) }, a => Assert.Equal(0, a));
        // The middle of the board is the board.
        Assert.Equal(255, Alpha(512, 420));
        int partial = 0, clear = 0;
        for (int i = 3; i < png.Data.Length; i += 4)
        {
            if (png.Data[i] == 0) clear++;
            else if (png.Data[i] < 255) partial++;
        }
        int all = png.Width * png.Height;
        Assert.True(clear > all / 4, $"{clear} of {all} pixels transparent");
        // The soft shadow round the board is a wide band of partial alpha, not an edge of a few pixels.
        Assert.True(partial > all / 50, $"{partial} of {all} pixels partly transparent");
    }
}

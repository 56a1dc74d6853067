using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Input;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Core.Hosting;

/// <summary>
/// The one frame loop. Order: input; pending load; Start; due fixed steps (FixedUpdate, physics,
/// contact callbacks); Update; routines and delayed calls; LateUpdate; render; GUI pass; removals; requested load.
/// </summary>
public sealed class GameLoop
{
    private float accumulator;

    /// <summary>Called between LateUpdate and the GUI pass to draw the 3D view.</summary>
    public Action<Scenes.Scene>? Render { get; set; }

    /// <summary>Called after each frame (recorders, dumps).</summary>
    public Action? FrameEnded { get; set; }

    /// <summary>Fixed steps run in the last frame (for tests and benchmarks).</summary>
    public int LastFixedSteps { get; private set; }

    /// <summary>Upper bound on fixed steps one frame may run, so a slow frame cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public void Frame(float realDelta, InputFrame input)
    {
        float real = Math.Clamp(realDelta, 0f, GameTime.MaxFrame);
        GameTime.UnscaledDeltaTime = real;
        GameTime.UnscaledTime += real;
        GameTime.FrameDelta = real * GameTime.TimeScale;
        GameTime.Time += GameTime.FrameDelta;
        GameTime.FrameCount++;

        GameInput.Apply(input);
        SceneManager.ApplyPendingLoad();
        var scene = SceneManager.ActiveScene;
        if (scene is null)
        {
            // No scene yet: the frame is still heard (as silence or fading voices), so the mix keeps time.
            AudioSystem.Backend.Update();
            return;
        }

        scene.RunStarts();
        Diagnostics.FrameSections.Mark("input+starts");

        // Fixed steps in scaled time; time scale 0 runs none.
        accumulator += GameTime.FrameDelta;
        int steps = 0;
        float fixedTimeBase = GameTime.Time - accumulator;
        while (accumulator >= GameTime.FixedDeltaTime - 1e-7f && steps < MaxFixedStepsPerFrame)
        {
            float dt = GameTime.FixedDeltaTime;
            accumulator -= dt;
            fixedTimeBase += dt;
            GameTime.FixedTime = fixedTimeBase;
            GameTime.InFixedStep = true;
            try
            {
                scene.RunPass(Callback.FixedUpdate);
                scene.Physics.Step(dt);
                scene.Routines.RunFixed();
            }
            finally { GameTime.InFixedStep = false; }
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && accumulator > GameTime.FixedDeltaTime) accumulator = 0f;
        LastFixedSteps = steps;
        Diagnostics.FrameSections.Mark("fixed");

        scene.RunPass(Callback.Update);
        Diagnostics.FrameSections.Mark("update");
        scene.Routines.RunFrame();
        scene.RunPass(Callback.LateUpdate);
        Diagnostics.FrameSections.Mark("late");

        Render?.Invoke(scene);
        Diagnostics.FrameSections.Mark("render");

        Gui.Gui.BeginFrame();
        ScreenElement.RunCanvas();
        scene.RunPass(Callback.Gui);
        Gui.Gui.EndFrame();
        Diagnostics.FrameSections.Mark("gui");
        // The frame's sound is mixed once everything that may start a voice (GUI clicks too) has run.
        AudioSystem.Backend.Update();
        Diagnostics.FrameSections.Mark("audio");

        scene.ApplyRemovals();
        // A load requested during this frame happens now, so the next frame starts in the new scene.
        if (SceneManager.ApplyPendingLoad()) accumulator = 0f;
        FrameEnded?.Invoke();
    }

    /// <summary>Puts every static of the runtime back to its first state (tests, tools).</summary>
    public static void ResetRuntime()
    {
        SceneManager.Reset();
        GameTime.Reset();
        GameInput.Reset();
        Gui.Gui.Reset();
        ScreenElement.Reset();
        AudioListener.Reset();
        Timberline.Core.Render.RenderSettings.Reset();
        Timberline.Core.Render.RenderPreload.Clear();
        Diagnostics.Log.Clear();
    }
}

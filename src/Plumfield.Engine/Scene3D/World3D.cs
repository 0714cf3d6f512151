using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Scene3D;

/// <summary>
/// Per-runtime state of the 3D scene: the enabled renderers and the light. Each frame it clears the screen
/// to the main camera's colour before anything is drawn, and runs the 3D pass between the canvases with a
/// negative sorting order and the rest (the canvas system calls <see cref="DrawPass"/>; without canvases it
/// runs on its own).
/// </summary>
internal sealed class World3D
{
    private static World3D? s_current;
    private readonly List<Renderer> _renderers = new();
    private readonly Frame3D _frame = new();
    private int _drawnFrame = -1;

    private World3D(EngineRuntime runtime)
    {
        Runtime = runtime;
        runtime.Render += OnRenderStart;
        runtime.RenderOverlay += OnOverlay;
        runtime.SceneUnloading += _frame.Forget;
    }

    public EngineRuntime Runtime { get; }

    public Light? light { get; set; }

    public int RendererCount => _renderers.Count;

    /// <summary>The last frame handed to the backend (its groups are kept until the next pass).</summary>
    public Frame3D LastFrame => _frame;

    public static World3D Get()
    {
        var rt = EngineRuntime.Require();
        if (s_current is null || s_current.Runtime != rt)
        {
            s_current = new World3D(rt);
        }
        return s_current;
    }

    public static World3D? Peek()
    {
        var rt = EngineRuntime.Current;
        return rt is not null && s_current is not null && s_current.Runtime == rt ? s_current : null;
    }

    public void Add(Renderer r)
    {
        if (r.registryIndex >= 0)
        {
            return;
        }
        r.registryIndex = _renderers.Count;
        _renderers.Add(r);
    }

    public void Remove(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= _renderers.Count || !ReferenceEquals(_renderers[i], r))
        {
            return;
        }
        int last = _renderers.Count - 1;
        _renderers[i] = _renderers[last];
        _renderers[i].registryIndex = i;
        _renderers.RemoveAt(last);
        r.registryIndex = -1;
    }

    private void OnRenderStart()
    {
        var cam = Camera.main;
        if (cam is not null && cam.clearFlags == CameraClearFlags.SolidColor && !RenderOutput.Backend.IsHeadless)
        {
            RenderOutput.Backend.Clear(cam.backgroundColor);
        }
    }

    private void OnOverlay()
    {
        if (UISystem.Peek() is null)
        {
            DrawPass();
        }
    }

    /// <summary>Draws the 3D scene once per frame with the main camera (nothing in the headless host).</summary>
    public void DrawPass()
    {
        if (_drawnFrame == Time.frameCount)
        {
            return;
        }
        _drawnFrame = Time.frameCount;
        var backend = RenderOutput.Backend;
        if (backend.IsHeadless)
        {
            return;
        }
        var cam = Camera.main;
        if (cam is null || _renderers.Count == 0)
        {
            return;
        }
        BuildFrame(cam);
        if (_frame.drawCount > 0)
        {
            try
            {
                backend.Draw3D(_frame);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Collects the draws of every enabled renderer as seen by a camera.</summary>
    internal Frame3D BuildFrame(Camera cam)
    {
        _frame.Clear();
        _frame.view = cam.worldToCameraMatrix;
        _frame.projection = cam.projectionMatrix;
        if (light is not null && light.isActiveAndEnabled)
        {
            _frame.lightDirection = light.transform.forward;
            _frame.lightColor = light.color * light.intensity;
        }
        else
        {
            _frame.lightDirection = RenderSettings.defaultLightDirection;
            _frame.lightColor = RenderSettings.defaultLightColor;
        }
        _frame.ambient = RenderSettings.ambientLight;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.IsDestroyed)
            {
                continue;
            }
            try
            {
                r.Collect(_frame, cam);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        return _frame;
    }
}

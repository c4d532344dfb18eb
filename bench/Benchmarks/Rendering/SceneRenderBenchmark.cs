/*
 * Measures one frame of a fixed scene on a recording device. Set-up builds a grid of cubes, a
 * light and a camera, then renders once and counts the draws before anything is timed. Timed calls
 * reuse that scene and device, so the log is emptied before each frame and the returned count
 * covers that frame alone.
 */
using BenchmarkDotNet.Attributes;
using Zemba.Engine;

namespace Zemba.Benchmarks.Rendering;

/// <summary>
/// One frame of 1,000 mesh renderers (a 10x10x10 grid of cubes, all in view, four materials) through the
/// pipeline into the recording device: culling, sorting, the built-in stages and the present.
/// </summary>
[MemoryDiagnoser]
public class SceneRenderBenchmark
{
    private const int Side = 10;

    private readonly RecordingDevice _device = new();

    [GlobalSetup]
    public void BuildScene()
    {
        EngineRuntime.ResetForTests();
        var mesh = Primitives.CreateCube(0.5f);
        Material[] materials = [.. Enumerable.Range(0, 4).Select(i => new Material(Shader.Lit, $"Material{i}"))];
        for (var x = 0; x < Side; x++)
        {
            for (var y = 0; y < Side; y++)
            {
                for (var z = 0; z < Side; z++)
                {
                    var owner = new SceneObject($"Cube{x}{y}{z}");
                    // With Side at 10, x and y run from -5 to 4 and z from 12 to 21, well within
                    // the far plane of 100 set below.
                    owner.Transform.Position = new Vector3(x - Side / 2f, y - Side / 2f, z + 12);
                    owner.AddComponent<MeshFilter>().SharedMesh = mesh;
                    // Neighbours along an axis never share a material: cube (1, 2, 3) takes index
                    // 6 % 4 = 2.
                    owner.AddComponent<MeshRenderer>().SharedMaterial = materials[(x + y + z) % materials.Length];
                }
            }
        }
        var light = new SceneObject("Light").AddComponent<Light>();
        light.Owner.Transform.Rotation = Quaternion.Euler(50, -30, 0);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FarClipPlane = 100;
        RenderFrame();
        var draws = _device.Commands<DrawRecord>().Count();
        // Only a count under 1,000 throws, so draws recorded beyond the cubes' own are tolerated.
        if (draws < Side * Side * Side)
            throw new InvalidOperationException($"only {draws} of {Side * Side * Side} renderers were drawn: the scene is not all in view");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.ResetForTests();

    [Benchmark(Description = "Frame of 1,000 mesh renderers, recording device")]
    public int RenderFrame()
    {
        _device.ClearLog();
        RenderPipeline.RenderAll(_device, 1280, 720);
        return _device.Log.Count;
    }
}

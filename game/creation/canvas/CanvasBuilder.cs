using System.Numerics;
using Engine;
using Engine.Graphics;
using Tintara.Tools;
using Vantor.MenuSystem;

namespace Tintara.Controllers
{
    /// <summary>The objects of a drawing canvas as the builder wires them.</summary>
    public sealed class CanvasRig
    {
        public CanvasController Canvas;
        public CanvasCameraController CanvasCamera;
        public ScreenCameraController ScreenCamera;
        public LineConfig LineConfig;
    }

    /// <summary>
    /// Builds a drawing canvas: the canvas camera, the canvas with its back and outline layers, and the
    /// screen camera that shows them and turns pointer input into lines.
    /// </summary>
    public static class CanvasBuilder
    {
        const float CameraDistance = 100f;   // world units in front of the canvas, nearer than its outline layer
        const float CanvasCameraDepth = -10f; // the canvas is drawn before the cameras that show it
        const float ScreenCameraDepth = 10f;  // the tool's view is drawn over the open scene's own cameras

        public static CanvasRig Build(Vector3 at, LineConfig lineConfig, DrawToolManager page)
        {
            var cameraObject = new GameObject("Canvas Camera");
            cameraObject.Transform.Position = at - new Vector3(0, 0, CameraDistance);
            var canvasCamera = cameraObject.AddComponent<CanvasCameraController>();
            cameraObject.AddComponent<Camera>().Depth = CanvasCameraDepth;

            // The canvas sets itself up when it wakes, so it wakes once its camera is given.
            var canvasObject = new GameObject("Canvas");
            canvasObject.SetActive(false);
            canvasObject.Transform.Position = at;
            var canvas = canvasObject.AddComponent<CanvasController>();
            canvas.CanvasCameraController = canvasCamera;
            canvasObject.SetActive(true);

            var screenObject = new GameObject("Screen Camera") { Tag = Camera.MainCameraTag };
            var screenCamera = screenObject.AddComponent<Camera>();
            screenCamera.Depth = ScreenCameraDepth;
            screenCamera.CullingMask = Layers.CreationToolMask | Layers.TempRenderMask;
            var controller = screenObject.AddComponent<ScreenCameraController>();
            controller.Canvas = canvas;
            controller.LineConfig = lineConfig;
            controller._DrawToolManager = page;
            return new CanvasRig { Canvas = canvas, CanvasCamera = canvasCamera, ScreenCamera = controller, LineConfig = lineConfig };
        }
    }
}

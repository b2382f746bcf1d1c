/*
 * Setters compare each requested GL value with the one last sent and call the driver only on a
 * difference, then remember the new value. An unknown value is held as uint.MaxValue or null, so
 * the next request for it goes through. That works only while GL changes pass through here: code
 * that binds or switches state directly must call Invalidate or the matching Forget method
 * afterwards. Clear goes through the same cached write masks, and Step turns the cached values
 * into a record, with defaults standing in for unknown ones.
 */
using Dustwell.Engine.Platform;
using Silk.NET.OpenGL;

namespace Dustwell.Engine.Rendering;

/// <summary>The GL state last set, so that draws change only what differs; reset when something else may have touched it.</summary>
internal sealed class GlState(GlQueue gl)
{
    /// <summary>
    /// uint.MaxValue means unknown, because 0 is a real request: it unbinds, or selects the default
    /// framebuffer.
    /// </summary>
    uint _program = uint.MaxValue;
    uint _vao = uint.MaxValue;
    uint _framebuffer = uint.MaxValue;
    /// <summary>
    /// Null in these fields means unknown. It equals no requested value, so the first call after
    /// construction or Invalidate reaches GL.
    /// </summary>
    BlendMode? _blend;
    bool? _depthTest;
    DepthTest? _depthFunc;
    bool? _depthWrite;
    CullMode? _cull;
    bool? _frontClockwise;
    bool? _colorWrite;
    bool? _scissor;
    (int, int, int, int)? _scissorRect;
    (int, int, int, int)? _viewport;
    (bool, float, float)? _offset;
    (Graphics.StencilMode, byte)? _stencil;
    /// <summary>
    /// Indexed by texture unit, so units run from 0 to 15 and any other index throws. Entries start
    /// at 0, the binding a new context has, and become unknown only through Invalidate.
    /// </summary>
    readonly uint[] _units = new uint[16];

    /// <summary>While set, clears and draws are noted in it as well as made.</summary>
    public SubmittedFrame? Capture;

    /// <summary>A step with the state as it stands: target, viewport, scissor, depth, culling and colour writes.</summary>
    public SubmittedStep Step(SubmittedKind kind, int first = 0, int count = 0, bool fullScreen = false) =>
        new()
        {
            Kind = kind,
            Target = _framebuffer,
            Viewport = _viewport ?? (0, 0, 0, 0),
            Scissor = _scissor == true ? _scissorRect : null,
            First = first,
            Count = count,
            FullScreen = fullScreen,
            DepthTest = _depthTest ?? false,
            DepthFunc = _depthFunc ?? DepthTest.LessEqual,
            DepthWrite = _depthWrite ?? true,
            Cull = _cull ?? CullMode.Off,
            FrontClockwise = _frontClockwise ?? false,
            ColorWrite = _colorWrite ?? true,
        };

    /// <summary>
    /// Sends nothing to GL; it only makes the next call of each setter send its value again.
    /// Capture and the one-pixel mode are left as they were.
    /// </summary>
    public void Invalidate()
    {
        _program = _vao = _framebuffer = uint.MaxValue;
        _blend = null;
        _depthTest = null;
        _depthFunc = null;
        _depthWrite = null;
        _cull = null;
        _frontClockwise = null;
        _colorWrite = null;
        _scissor = null;
        _scissorRect = null;
        _viewport = null;
        _offset = null;
        _stencil = null;
        Array.Fill(_units, uint.MaxValue);
    }

    public void Program(uint handle)
    {
        if (_program == handle)
            return;
        gl.UseProgram(handle);
        _program = handle;
    }

    public void VertexArray(uint vao)
    {
        if (_vao == vao)
            return;
        gl.BindVertexArray(vao);
        _vao = vao;
    }

    public void Framebuffer(uint fbo)
    {
        if (_framebuffer == fbo)
            return;
        // This target binds the framebuffer for both reading and drawing, so one cached handle
        // covers the two.
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        _framebuffer = fbo;
    }

    /// <summary>The framebuffer bound through this cache, or uint.MaxValue when unknown.</summary>
    public uint CurrentFramebuffer => _framebuffer;

    /// <summary>Binding elsewhere (uploads, target set-up) leaves the cached framebuffer unknown.</summary>
    public void ForgetFramebuffer() => _framebuffer = uint.MaxValue;

    /// <summary>
    /// Makes the next Program call bind even when it asks for the same handle, as is needed after a
    /// program was bound directly.
    /// </summary>
    public void ForgetProgram() => _program = uint.MaxValue;

    public void Texture(int unit, uint handle)
    {
        // A hit returns without selecting the unit, so callers can't assume that this unit is the
        // active one afterwards.
        if (_units[unit] == handle)
            return;
        // BindTexture acts on the active unit, so the unit has to be selected first.
        gl.ActiveTexture(TextureUnit.Texture0 + unit);
        gl.BindTexture(TextureTarget.Texture2D, handle);
        _units[unit] = handle;
    }

    public void Viewport(int x, int y, int w, int h)
    {
        var v = (x, y, w, h);
        if (_viewport == v)
            return;
        gl.Viewport(x, y, (uint)w, (uint)h);
        _viewport = v;
    }

    /// <summary>
    /// While set, every draw, clear and copy is held to the screen's first pixel, whatever scissor is asked for: the
    /// driver does what a draw first needs without filling its pixels.
    /// </summary>
    public bool OnePixel
    {
        get => _onePixel;
        set
        {
            _onePixel = value;
            // Forgetting both values makes the next Scissor call send its state in full. The
            // setter itself changes nothing in GL, so the new mode takes hold with that call.
            _scissor = null;
            _scissorRect = null;
        }
    }

    bool _onePixel;

    /// <summary>Whether the scissor test is on.</summary>
    public bool Scissoring => _scissor == true;

    public void Scissor(bool on, int x = 0, int y = 0, int w = 0, int h = 0)
    {
        // The override comes before the comparisons, so the cache holds the rectangle really sent
        // and even a request to switch scissoring off gives 1x1 at the origin.
        if (_onePixel)
            (on, x, y, w, h) = (true, 0, 0, 1, 1);
        if (_scissor != on)
        {
            if (on)
                gl.Enable(EnableCap.ScissorTest);
            else
                gl.Disable(EnableCap.ScissorTest);
            _scissor = on;
        }
        // The cached rectangle stays valid here, since GL keeps it while the test is off.
        // Switching on again with the same rectangle costs only the Enable.
        if (!on)
            return;
        // A negative size would turn into a huge one when cast to uint. A width of -5 becomes 0
        // instead, and an empty rectangle lets no pixel through.
        var r = (x, y, Math.Max(w, 0), Math.Max(h, 0));
        if (_scissorRect == r)
            return;
        gl.Scissor(x, y, (uint)r.Item3, (uint)r.Item4);
        _scissorRect = r;
    }

    public void Blend(BlendMode mode)
    {
        if (_blend == mode)
            return;
        if (mode == BlendMode.Off)
            gl.Disable(EnableCap.Blend);
        else
        {
            gl.Enable(EnableCap.Blend);
            switch (mode)
            {
                case BlendMode.Alpha:
                    // Alpha has its own factors so that coverage accumulates: source alpha 0.5
                    // over a stored 0.5 gives 0.5 + 0.5 * 0.5 = 0.75.
                    gl.BlendFuncSeparate(
                        BlendingFactor.SrcAlpha,
                        BlendingFactor.OneMinusSrcAlpha,
                        BlendingFactor.One,
                        BlendingFactor.OneMinusSrcAlpha
                    );
                    break;
                case BlendMode.Additive:
                    // Adds the source colour scaled by its alpha; the factors Zero and One keep
                    // the target's alpha unchanged.
                    gl.BlendFuncSeparate(
                        BlendingFactor.SrcAlpha,
                        BlendingFactor.One,
                        BlendingFactor.Zero,
                        BlendingFactor.One
                    );
                    break;
                case BlendMode.Multiply:
                    // The result is source times target, so 0.5 over 0.5 gives 0.25, again with
                    // the target's alpha kept.
                    gl.BlendFuncSeparate(
                        BlendingFactor.DstColor,
                        BlendingFactor.Zero,
                        BlendingFactor.Zero,
                        BlendingFactor.One
                    );
                    break;
            }
        }
        _blend = mode;
    }

    public void Depth(bool test, DepthTest func, bool write)
    {
        if (_depthTest != test)
        {
            if (test)
                gl.Enable(EnableCap.DepthTest);
            else
                gl.Disable(EnableCap.DepthTest);
            _depthTest = test;
        }
        // The comparison matters only while testing, so with the test off the request is neither
        // sent nor cached. The old function stays on record and is compared again at the next call
        // with the test on.
        if (test && _depthFunc != func)
        {
            gl.DepthFunc(
                func switch
                {
                    DepthTest.Less => DepthFunction.Less,
                    DepthTest.Equal => DepthFunction.Equal,
                    DepthTest.Always => DepthFunction.Always,
                    _ => DepthFunction.Lequal,
                }
            );
            _depthFunc = func;
        }
        if (_depthWrite != write)
        {
            gl.DepthMask(write);
            _depthWrite = write;
        }
    }

    public void Cull(CullMode mode, bool frontClockwise)
    {
        // Face and winding are cached apart, so a mirrored object can flip the winding without
        // resending the cull mode.
        if (_cull != mode)
        {
            if (mode == CullMode.Off)
                gl.Disable(EnableCap.CullFace);
            else
            {
                gl.Enable(EnableCap.CullFace);
                gl.CullFace(mode == CullMode.Front ? TriangleFace.Front : TriangleFace.Back);
            }
            _cull = mode;
        }
        if (_frontClockwise != frontClockwise)
        {
            gl.FrontFace(frontClockwise ? FrontFaceDirection.CW : FrontFaceDirection.Ccw);
            _frontClockwise = frontClockwise;
        }
    }

    public void ColorWrite(bool on)
    {
        if (_colorWrite == on)
            return;
        gl.ColorMask(on, on, on, on);
        _colorWrite = on;
    }

    /// <summary>
    /// Factor and units are part of the key even when the offset is off, so a change in them merely
    /// repeats the Disable.
    /// </summary>
    public void Offset(bool on, float factor, float units)
    {
        var v = (on, factor, units);
        if (_offset == v)
            return;
        if (on)
        {
            gl.Enable(EnableCap.PolygonOffsetFill);
            gl.PolygonOffset(factor, units);
        }
        else
            gl.Disable(EnableCap.PolygonOffsetFill);
        _offset = v;
    }

    /// <summary>
    /// Stencil for interface masks, where the reference is the mask's nesting depth (1 for the outermost): a write
    /// raises pixels inside the enclosing mask to the reference, a test draws only where the reference is reached, and
    /// an erase lowers them back.
    /// </summary>
    public void Stencil(Graphics.StencilMode mode, byte reference)
    {
        var v = (mode, reference);
        if (_stencil == v)
            return;
        _stencil = v;
        if (mode == Graphics.StencilMode.None)
        {
            gl.Disable(EnableCap.StencilTest);
            return;
        }
        gl.Enable(EnableCap.StencilTest);
        gl.StencilMask(0xFF);
        // A reference of 0 counts as 1, which keeps the r - 1 below from going negative.
        int r = Math.Max((int)reference, 1);
        switch (mode)
        {
            case Graphics.StencilMode.Write:
                // With reference 2, only pixels holding 1, those inside the enclosing mask, pass
                // and rise to 2. Drawing the same area twice doesn't raise them again, as they no
                // longer equal 1.
                gl.StencilFunc(StencilFunction.Equal, r - 1, 0xFF);
                gl.StencilOp(StencilOp.Keep, StencilOp.Keep, StencilOp.Incr);
                break;
            case Graphics.StencilMode.Test:
                gl.StencilFunc(StencilFunction.Equal, r, 0xFF);
                gl.StencilOp(StencilOp.Keep, StencilOp.Keep, StencilOp.Keep);
                break;
            case Graphics.StencilMode.Erase:
                // The reverse of the write: with reference 2, pixels holding 2 drop to 1, and the
                // enclosing mask is whole again.
                gl.StencilFunc(StencilFunction.Equal, r, 0xFF);
                gl.StencilOp(StencilOp.Keep, StencilOp.Keep, StencilOp.Decr);
                break;
        }
    }

    /// <summary>Clears colour, depth and stencil of the bound target inside the scissor (or all of it).</summary>
    public void Clear(bool color, bool depth, bool stencil, Graphics.Color background)
    {
        ClearBufferMask mask = 0;
        if (color)
        {
            // GL applies the colour mask to clears too, so writes must be on. They stay on
            // afterwards, and the cache knows it.
            ColorWrite(true);
            gl.ClearColor(background.R, background.G, background.B, background.A);
            mask |= ClearBufferMask.ColorBufferBit;
        }
        if (depth)
        {
            // The depth mask also governs depth clears. Recording the change lets the next Depth
            // call switch writes off again if it needs to.
            if (_depthWrite != true)
            {
                gl.DepthMask(true);
                _depthWrite = true;
            }
            mask |= ClearBufferMask.DepthBufferBit;
        }
        if (stencil)
        {
            gl.StencilMask(0xFF);
            gl.ClearStencil(0);
            mask |= ClearBufferMask.StencilBufferBit;
        }
        if (mask != 0)
        {
            gl.Clear(mask);
            // A clear of stencil alone is made but not noted in the capture.
            if (Capture is { } capture && (color || depth))
                capture.Steps.Add(Step(SubmittedKind.Clear) with { ClearColor = color, ClearDepth = depth });
        }
    }
}

/*
 * A plain C implementation of the fluid's simulation step, the anchor of the fluid benchmark: the
 * same passes in the same order as the compute kernels (advection of velocity and dye with bilinear
 * clamped sampling, curl, vorticity confinement, divergence with mirrored walls, a cleared pressure,
 * Jacobi iterations, gradient subtraction), four floats a texel, one thread, written the
 * straightforward way and left to the compiler (cc -O3 -march=native).
 *
 * usage: fluid_ref SIM_W SIM_H DYE_W DYE_H [STEPS]   prints the median milliseconds of one step.
 */
#include <math.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>

typedef struct { int w, h; float *d; } grid;

static grid make(int w, int h)
{
    grid g = { w, h, calloc((size_t)w * h * 4, sizeof(float)) };
    return g;
}

static inline int clampi(int v, int lo, int hi) { return v < lo ? lo : v > hi ? hi : v; }
static inline const float *at(const grid *g, int x, int y) { return g->d + ((size_t)clampi(y, 0, g->h - 1) * g->w + clampi(x, 0, g->w - 1)) * 4; }

static inline void sample(const grid *g, float u, float v, int channels, float *out)
{
    float x = u * g->w - 0.5f, y = v * g->h - 0.5f;
    if (!(x > 0)) x = 0;
    if (!(y > 0)) y = 0;
    if (x > g->w - 1) x = g->w - 1;
    if (y > g->h - 1) y = g->h - 1;
    int x0 = (int)x, y0 = (int)y;
    float fx = x - x0, fy = y - y0;
    int x1 = x0 + 1 < g->w ? x0 + 1 : x0, y1 = y0 + 1 < g->h ? y0 + 1 : y0;
    const float *a = g->d + ((size_t)y0 * g->w + x0) * 4, *b = g->d + ((size_t)y0 * g->w + x1) * 4;
    const float *c = g->d + ((size_t)y1 * g->w + x0) * 4, *e = g->d + ((size_t)y1 * g->w + x1) * 4;
    for (int k = 0; k < channels; k++)
    {
        float top = a[k] + (b[k] - a[k]) * fx, bottom = c[k] + (e[k] - c[k]) * fx;
        out[k] = top + (bottom - top) * fy;
    }
}

static void advect(const grid *src, const grid *vel, grid *dst, float dt, float dissipation)
{
    float decay = 1.0f / (1.0f + dissipation * dt);
    float vtx = 1.0f / vel->w, vty = 1.0f / vel->h;
    for (int y = 0; y < dst->h; y++)
    {
        float v = (y + 0.5f) / dst->h;
        for (int x = 0; x < dst->w; x++)
        {
            float u = (x + 0.5f) / dst->w, vv[2], c[4];
            sample(vel, u, v, 2, vv);
            sample(src, u - dt * vv[0] * vtx, v - dt * vv[1] * vty, 4, c);
            float *o = dst->d + ((size_t)y * dst->w + x) * 4;
            for (int k = 0; k < 4; k++) o[k] = c[k] * decay;
        }
    }
}

static void curl(const grid *vel, grid *dst)
{
    for (int y = 0; y < dst->h; y++)
        for (int x = 0; x < dst->w; x++)
        {
            float l = at(vel, x - 1, y)[1], r = at(vel, x + 1, y)[1], t = at(vel, x, y + 1)[0], b = at(vel, x, y - 1)[0];
            float *o = dst->d + ((size_t)y * dst->w + x) * 4;
            o[0] = 0.5f * (r - l - t + b); o[1] = 0; o[2] = 0; o[3] = 1;
        }
}

static inline float clampf(float v, float lo, float hi) { return v < lo ? lo : v > hi ? hi : v; }

static void vorticity(const grid *vel, const grid *cu, grid *dst, float strength, float dt)
{
    for (int y = 0; y < dst->h; y++)
        for (int x = 0; x < dst->w; x++)
        {
            float l = at(cu, x - 1, y)[0], r = at(cu, x + 1, y)[0], t = at(cu, x, y + 1)[0], b = at(cu, x, y - 1)[0], here = at(cu, x, y)[0];
            float fx = 0.5f * (fabsf(t) - fabsf(b)), fy = 0.5f * (fabsf(r) - fabsf(l));
            float len = sqrtf(fx * fx + fy * fy) + 0.0001f;
            fx = fx / len * here * strength;
            fy = -fy / len * here * strength;
            const float *s = at(vel, x, y);
            float *o = dst->d + ((size_t)y * dst->w + x) * 4;
            o[0] = clampf(s[0] + fx * dt, -1000, 1000); o[1] = clampf(s[1] + fy * dt, -1000, 1000); o[2] = s[2]; o[3] = s[3];
        }
}

static void divergence(const grid *vel, grid *dst)
{
    for (int y = 0; y < dst->h; y++)
        for (int x = 0; x < dst->w; x++)
        {
            const float *c = at(vel, x, y);
            float l = x - 1 < 0 ? -c[0] : at(vel, x - 1, y)[0];
            float r = x + 1 >= vel->w ? -c[0] : at(vel, x + 1, y)[0];
            float b = y - 1 < 0 ? -c[1] : at(vel, x, y - 1)[1];
            float t = y + 1 >= vel->h ? -c[1] : at(vel, x, y + 1)[1];
            float *o = dst->d + ((size_t)y * dst->w + x) * 4;
            o[0] = 0.5f * (r - l + t - b); o[1] = 0; o[2] = 0; o[3] = 1;
        }
}

static void pressure(const grid *p, const grid *div, grid *dst)
{
    for (int y = 0; y < dst->h; y++)
        for (int x = 0; x < dst->w; x++)
        {
            float sum = at(p, x - 1, y)[0] + at(p, x + 1, y)[0] + at(p, x, y - 1)[0] + at(p, x, y + 1)[0];
            float *o = dst->d + ((size_t)y * dst->w + x) * 4;
            o[0] = (sum - at(div, x, y)[0]) * 0.25f; o[1] = 0; o[2] = 0; o[3] = 1;
        }
}

static void gradient(const grid *vel, const grid *p, grid *dst, float weight)
{
    for (int y = 0; y < dst->h; y++)
        for (int x = 0; x < dst->w; x++)
        {
            float l = at(p, x - 1, y)[0], r = at(p, x + 1, y)[0], b = at(p, x, y - 1)[0], t = at(p, x, y + 1)[0];
            const float *s = at(vel, x, y);
            float *o = dst->d + ((size_t)y * dst->w + x) * 4;
            o[0] = s[0] - weight * (r - l); o[1] = s[1] - weight * (t - b); o[2] = s[2]; o[3] = s[3];
        }
}

static void swap(grid *a, grid *b) { grid t = *a; *a = *b; *b = t; }

int main(int argc, char **argv)
{
    if (argc < 5) { fprintf(stderr, "usage: fluid_ref SIM_W SIM_H DYE_W DYE_H [STEPS]\n"); return 2; }
    int sw = atoi(argv[1]), sh = atoi(argv[2]), dw = atoi(argv[3]), dh = atoi(argv[4]);
    int steps = argc > 5 ? atoi(argv[5]) : 100;
    if (sw < 1 || sh < 1 || dw < 1 || dh < 1 || steps < 1) { fprintf(stderr, "sizes and steps must be positive\n"); return 2; }
    grid vr = make(sw, sh), vw = make(sw, sh), dr = make(dw, dh), dwr = make(dw, dh);
    grid pr = make(sw, sh), pw = make(sw, sh), dv = make(sw, sh), cu = make(sw, sh);
    /* A swirl of up to 100 velocity texels a second, as a finger leaves it, and a dye pattern. */
    srand(7);
    for (int y = 0; y < sh; y++)
        for (int x = 0; x < sw; x++)
        {
            float ux = (x + 0.5f) / sw - 0.5f, uy = (y + 0.5f) / sh - 0.5f;
            vr.d[(y * sw + x) * 4] = -uy * 200; vr.d[(y * sw + x) * 4 + 1] = ux * 200;
        }
    for (int i = 0; i < dw * dh * 4; i++) dr.d[i] = rand() / (float)RAND_MAX;
    const float dt = 0.016f;
    struct timespec t0, t1;
    double *times = calloc((size_t)steps, sizeof(double));
    for (int s = 0; s < steps + 10; s++)
    {
        clock_gettime(CLOCK_MONOTONIC, &t0);
        advect(&vr, &vr, &vw, dt, 0.2f); swap(&vr, &vw);
        advect(&dr, &vr, &dwr, dt, 0.999f); swap(&dr, &dwr);
        curl(&vr, &cu);
        vorticity(&vr, &cu, &vw, 30, dt); swap(&vr, &vw);
        divergence(&vr, &dv);
        memset(pr.d, 0, (size_t)sw * sh * 16); memcpy(pw.d, pr.d, (size_t)sw * sh * 16);
        for (int i = 0; i < 20; i++) { pressure(&pr, &dv, &pw); swap(&pr, &pw); }
        gradient(&vr, &pr, &vw, 0.8f); swap(&vr, &vw);
        clock_gettime(CLOCK_MONOTONIC, &t1);
        if (s >= 10) times[s - 10] = (t1.tv_sec - t0.tv_sec) * 1e3 + (t1.tv_nsec - t0.tv_nsec) / 1e6;
    }
    /* The median step: the machine may be shared, and an interrupted step says nothing about the code. */
    for (int i = 1; i < steps; i++)
        for (int j = i; j > 0 && times[j - 1] > times[j]; j--) { double t = times[j]; times[j] = times[j - 1]; times[j - 1] = t; }
    double ms = times[steps / 2];
    float check = 0;
    for (int i = 0; i < dw * dh * 4; i += 97) check += dr.d[i];
    printf("%.4f %g\n", ms, check);
    return 0;
}

// A preloaded library that counts what a GL program asks the driver to draw: draw calls, vertices (indices)
// submitted and frames (buffer swaps). The window library looks its GL functions up by name through
// glXGetProcAddress*, reached by dlsym on the GLX library it opened itself, so the counting wrappers are handed
// out there. At exit (or every TUGTOWN_DRAWCOUNT_EVERY frames) it appends one JSON line to the file named by
// TUGTOWN_DRAWCOUNT (default stderr):
//   {"frames":N,"drawCalls":N,"vertices":N,"instances":N,"drawCallsPerFrame":x,"verticesPerFrame":x,
//    "cpuSeconds":x,"wallSeconds":x,"cpuMillisPerFrame":x,"framesPerSecond":x}
// The first TUGTOWN_DRAWCOUNT_SKIP frames (default 0) are not counted (start-up, loading screens). It also gives the
// process CPU time (all threads, the GL driver's included) and the wall time per counted frame.
//   gcc -shared -fPIC -O2 -o drawcount.so drawcount.c -ldl
#define _GNU_SOURCE
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>

typedef void (*fn_void)(void);
typedef fn_void (*fn_getproc)(const unsigned char *);
typedef void (*fn_draw_arrays)(unsigned, int, int);
typedef void (*fn_draw_elements)(unsigned, int, unsigned, const void *);
typedef void (*fn_draw_arrays_inst)(unsigned, int, int, int);
typedef void (*fn_draw_elements_inst)(unsigned, int, unsigned, const void *, int);
typedef void (*fn_swap)(void *, unsigned long);

static void *(*real_dlsym)(void *, const char *);
static fn_getproc real_getproc, real_getproc_arb;
static fn_draw_arrays real_draw_arrays;
static fn_draw_elements real_draw_elements;
static fn_draw_arrays_inst real_draw_arrays_inst;
static fn_draw_elements_inst real_draw_elements_inst;
static fn_swap real_swap;

static long long frames, calls, vertices, instances;
static long long skip = -1, every = 0;
static double cpu_start = -1, cpu_last, wall_start, wall_last;

static double clock_of(clockid_t id)
{
    struct timespec t;
    clock_gettime(id, &t);
    return t.tv_sec + t.tv_nsec * 1e-9;
}

static void report(void)
{
    const char *path = getenv("TUGTOWN_DRAWCOUNT");
    FILE *f = path && *path ? fopen(path, "a") : stderr;
    if (!f) return;
    double n = frames > 0 ? (double)frames : 1.0;
    double cpu = cpu_start >= 0 ? cpu_last - cpu_start : 0, wall = cpu_start >= 0 ? wall_last - wall_start : 0;
    fprintf(f, "{\"frames\":%lld,\"drawCalls\":%lld,\"vertices\":%lld,\"instances\":%lld,\"drawCallsPerFrame\":%.2f,\"verticesPerFrame\":%.1f,"
            "\"cpuSeconds\":%.4f,\"wallSeconds\":%.4f,\"cpuMillisPerFrame\":%.3f,\"framesPerSecond\":%.1f}\n",
            frames, calls, vertices, instances, calls / n, vertices / n, cpu, wall, cpu * 1000.0 / n, wall > 0 ? frames / wall : 0.0);
    if (f != stderr) fclose(f);
}

static void setup(void)
{
    if (skip >= 0) return;
    const char *s = getenv("TUGTOWN_DRAWCOUNT_SKIP");
    skip = s ? atoll(s) : 0;
    const char *e = getenv("TUGTOWN_DRAWCOUNT_EVERY");
    every = e ? atoll(e) : 0;
    atexit(report);
}

static int counting(void) { return skip <= 0; }

static void w_draw_arrays(unsigned mode, int first, int count)
{
    if (counting()) { calls++; vertices += count; instances++; }
    real_draw_arrays(mode, first, count);
}

static void w_draw_elements(unsigned mode, int count, unsigned type, const void *idx)
{
    if (counting()) { calls++; vertices += count; instances++; }
    real_draw_elements(mode, count, type, idx);
}

static void w_draw_arrays_inst(unsigned mode, int first, int count, int n)
{
    if (counting()) { calls++; vertices += (long long)count * n; instances += n; }
    real_draw_arrays_inst(mode, first, count, n);
}

static void w_draw_elements_inst(unsigned mode, int count, unsigned type, const void *idx, int n)
{
    if (counting()) { calls++; vertices += (long long)count * n; instances += n; }
    real_draw_elements_inst(mode, count, type, idx, n);
}

static void w_swap(void *dpy, unsigned long drawable)
{
    real_swap(dpy, drawable);
    // a frame is counted from the end of one swap to the end of the next: the process's CPU time (every thread,
    // the driver's rasteriser threads too) and the wall time between the first counted swap and the last
    if (skip > 0) { skip--; return; }
    double cpu = clock_of(CLOCK_PROCESS_CPUTIME_ID), wall = clock_of(CLOCK_MONOTONIC);
    if (cpu_start < 0) { cpu_start = cpu; wall_start = wall; calls = vertices = instances = 0; return; }
    frames++;
    cpu_last = cpu;
    wall_last = wall;
    if (every > 0 && frames % every == 0) { report(); frames = calls = vertices = instances = 0; cpu_start = cpu; wall_start = wall; }
}

static fn_void wrap(const char *name, fn_void real)
{
    if (!real) return real;
    setup();
    if (!strcmp(name, "glDrawArrays")) { real_draw_arrays = (fn_draw_arrays)real; return (fn_void)w_draw_arrays; }
    if (!strcmp(name, "glDrawElements")) { real_draw_elements = (fn_draw_elements)real; return (fn_void)w_draw_elements; }
    if (!strcmp(name, "glDrawArraysInstanced") || !strcmp(name, "glDrawArraysInstancedARB")) { real_draw_arrays_inst = (fn_draw_arrays_inst)real; return (fn_void)w_draw_arrays_inst; }
    if (!strcmp(name, "glDrawElementsInstanced") || !strcmp(name, "glDrawElementsInstancedARB")) { real_draw_elements_inst = (fn_draw_elements_inst)real; return (fn_void)w_draw_elements_inst; }
    if (!strcmp(name, "glXSwapBuffers")) { real_swap = (fn_swap)real; return (fn_void)w_swap; }
    return real;
}

static fn_void w_getproc(const unsigned char *name) { return wrap((const char *)name, real_getproc(name)); }
static fn_void w_getproc_arb(const unsigned char *name) { return wrap((const char *)name, real_getproc_arb(name)); }

void *dlsym(void *handle, const char *name)
{
    if (!real_dlsym) real_dlsym = dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.34");
    if (!real_dlsym) real_dlsym = dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.2.5");
    void *p = real_dlsym(handle, name);
    if (!p) return p;
    if (!strcmp(name, "glXGetProcAddress")) { real_getproc = (fn_getproc)p; return (void *)w_getproc; }
    if (!strcmp(name, "glXGetProcAddressARB")) { real_getproc_arb = (fn_getproc)p; return (void *)w_getproc_arb; }
    if (!strcmp(name, "glXSwapBuffers")) return (void *)wrap(name, (fn_void)p);
    return p;
}

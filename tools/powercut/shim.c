// LD_PRELOAD shim: logs what a process does to the files of one folder (POWERCUT_DIR) that a power
// cut could lose or keep: creations, writes with their bytes, truncations, fsyncs of files and of the
// folder, renames, links and unlinks. Marks from the process itself (powercut_mark) go in between, so
// the log says which saves had returned before each operation. The log (POWERCUT_LOG) is a sequence of
// records: u8 kind, u32 name length, name, u32 second-name length, second name, i64 offset, u32 data
// length, data. Everything else passes straight through.
#define _GNU_SOURCE
#include <dlfcn.h>
#include <errno.h>
#include <fcntl.h>
#include <limits.h>
#include <pthread.h>
#include <stdarg.h>
#include <stdint.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/stat.h>
#include <sys/types.h>
#include <sys/uio.h>
#include <unistd.h>

enum { K_CREATE = 'C', K_WRITE = 'W', K_TRUNC = 'T', K_SYNC = 'S', K_DIRSYNC = 'D', K_RENAME = 'R',
       K_LINK = 'L', K_UNLINK = 'U', K_MARK = 'M', K_OPEN = 'O' };

#define MAX_FD 4096
static char *tracked[MAX_FD];     // name inside the folder ("." for the folder itself), or NULL
static pthread_mutex_t lock = PTHREAD_MUTEX_INITIALIZER;
static int log_fd = -1;
static char dir[PATH_MAX];
static size_t dir_len;
static int ready;

static int (*real_open)(const char *, int, ...);
static int (*real_open64)(const char *, int, ...);
static int (*real_openat)(int, const char *, int, ...);
static int (*real_openat64)(int, const char *, int, ...);
static int (*real_close)(int);
static ssize_t (*real_write)(int, const void *, size_t);
static ssize_t (*real_pwrite)(int, const void *, size_t, off_t);
static ssize_t (*real_pwrite64)(int, const void *, size_t, off64_t);
static ssize_t (*real_writev)(int, const struct iovec *, int);
static int (*real_ftruncate)(int, off_t);
static int (*real_ftruncate64)(int, off64_t);
static int (*real_fsync)(int);
static int (*real_fdatasync)(int);
static int (*real_rename)(const char *, const char *);
static int (*real_renameat)(int, const char *, int, const char *);
static int (*real_link)(const char *, const char *);
static int (*real_unlink)(const char *);
static int (*real_unlinkat)(int, const char *, int);

static void setup(void)
{
    if (ready) return;
    real_open = dlsym(RTLD_NEXT, "open");
    real_open64 = dlsym(RTLD_NEXT, "open64");
    real_openat = dlsym(RTLD_NEXT, "openat");
    real_openat64 = dlsym(RTLD_NEXT, "openat64");
    real_close = dlsym(RTLD_NEXT, "close");
    real_write = dlsym(RTLD_NEXT, "write");
    real_pwrite = dlsym(RTLD_NEXT, "pwrite");
    real_pwrite64 = dlsym(RTLD_NEXT, "pwrite64");
    real_writev = dlsym(RTLD_NEXT, "writev");
    real_ftruncate = dlsym(RTLD_NEXT, "ftruncate");
    real_ftruncate64 = dlsym(RTLD_NEXT, "ftruncate64");
    real_fsync = dlsym(RTLD_NEXT, "fsync");
    real_fdatasync = dlsym(RTLD_NEXT, "fdatasync");
    real_rename = dlsym(RTLD_NEXT, "rename");
    real_renameat = dlsym(RTLD_NEXT, "renameat");
    real_link = dlsym(RTLD_NEXT, "link");
    real_unlink = dlsym(RTLD_NEXT, "unlink");
    real_unlinkat = dlsym(RTLD_NEXT, "unlinkat");
    const char *d = getenv("POWERCUT_DIR");
    const char *l = getenv("POWERCUT_LOG");
    if (d && l && realpath(d, dir)) {
        dir_len = strlen(dir);
        log_fd = real_open(l, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, 0644);
    }
    ready = 1;
}

__attribute__((constructor)) static void init(void) { setup(); }

static void put(const void *p, size_t n)
{
    const char *c = p;
    while (n > 0) {
        ssize_t w = real_write(log_fd, c, n);
        if (w < 0) { if (errno == EINTR) continue; return; }
        c += w;
        n -= (size_t)w;
    }
}

static void record(char kind, const char *name, const char *name2, int64_t offset, const void *data, uint32_t len)
{
    if (log_fd < 0) return;
    int saved = errno;
    uint8_t k = (uint8_t)kind;
    uint32_t n1 = name ? (uint32_t)strlen(name) : 0, n2 = name2 ? (uint32_t)strlen(name2) : 0;
    put(&k, 1);
    put(&n1, 4); if (n1) put(name, n1);
    put(&n2, 4); if (n2) put(name2, n2);
    put(&offset, 8);
    put(&len, 4); if (len) put(data, len);
    errno = saved;
}

// The name of a path inside the folder, "." for the folder itself, NULL for anything else. Paths are
// taken as given (SQLite and .NET pass the full path they were given); relative ones are made full.
static const char *inside(int dirfd, const char *path, char *buf)
{
    if (log_fd < 0 || !path) return NULL;
    char full[2 * PATH_MAX + 2];
    if (path[0] == '/') snprintf(full, sizeof full, "%s", path);
    else if (dirfd == AT_FDCWD) {
        char cwd[PATH_MAX];
        if (!getcwd(cwd, sizeof cwd)) return NULL;
        snprintf(full, sizeof full, "%s/%s", cwd, path);
    } else if (dirfd >= 0 && dirfd < MAX_FD && tracked[dirfd] && strcmp(tracked[dirfd], ".") == 0) {
        snprintf(full, sizeof full, "%s/%s", dir, path);
    } else return NULL;
    size_t n = strlen(full);
    while (n > 1 && full[n - 1] == '/') full[--n] = 0;
    if (strncmp(full, dir, dir_len) != 0) return NULL;
    if (full[dir_len] == 0) return strcpy(buf, ".");
    if (full[dir_len] != '/' || strchr(full + dir_len + 1, '/')) return NULL; // only the folder's own entries
    return strcpy(buf, full + dir_len + 1);
}

static int opened(int fd, int dirfd, const char *path, int flags)
{
    if (fd < 0 || fd >= MAX_FD) return fd;
    char buf[PATH_MAX];
    pthread_mutex_lock(&lock);
    free(tracked[fd]);
    tracked[fd] = NULL;
    const char *name = inside(dirfd, path, buf);
    if (name) {
        tracked[fd] = strdup(name);
        // a file that was not there before this open is a new entry of the folder; O_TRUNC empties it
        record((flags & O_CREAT) ? K_CREATE : K_OPEN, name, NULL, 0, NULL, 0);
        if (flags & O_TRUNC) record(K_TRUNC, name, NULL, 0, NULL, 0);
    }
    pthread_mutex_unlock(&lock);
    return fd;
}

static int exists(int dirfd, const char *path)
{
    struct stat st;
    return fstatat(dirfd, path, &st, 0) == 0;
}

#define OPEN_BODY(call, dirfd)                                            \
    setup();                                                             \
    mode_t mode = 0;                                                     \
    if (flags & (O_CREAT | O_TMPFILE)) {                                 \
        va_list ap;                                                      \
        va_start(ap, flags);                                             \
        mode = va_arg(ap, mode_t);                                       \
        va_end(ap);                                                      \
    }                                                                    \
    int was = (flags & O_CREAT) ? exists(dirfd, path) : 1;               \
    int fd = call;                                                       \
    return opened(fd, dirfd, path, was ? (flags & ~O_CREAT) : flags);

int open(const char *path, int flags, ...) { OPEN_BODY(real_open(path, flags, mode), AT_FDCWD) }
int open64(const char *path, int flags, ...) { OPEN_BODY(real_open64(path, flags, mode), AT_FDCWD) }
int openat(int dirfd, const char *path, int flags, ...) { OPEN_BODY(real_openat(dirfd, path, flags, mode), dirfd) }
int openat64(int dirfd, const char *path, int flags, ...) { OPEN_BODY(real_openat64(dirfd, path, flags, mode), dirfd) }

int close(int fd)
{
    setup();
    if (fd >= 0 && fd < MAX_FD && tracked[fd]) {
        pthread_mutex_lock(&lock);
        free(tracked[fd]);
        tracked[fd] = NULL;
        pthread_mutex_unlock(&lock);
    }
    return real_close(fd);
}

static const char *name_of(int fd) { return fd >= 0 && fd < MAX_FD ? tracked[fd] : NULL; }

static void wrote(int fd, const void *buf, ssize_t n, int64_t offset)
{
    if (n <= 0) return;
    pthread_mutex_lock(&lock);
    if (name_of(fd)) record(K_WRITE, name_of(fd), NULL, offset, buf, (uint32_t)n);
    pthread_mutex_unlock(&lock);
}

ssize_t pwrite(int fd, const void *buf, size_t n, off_t off)
{
    setup();
    ssize_t w = real_pwrite(fd, buf, n, off);
    wrote(fd, buf, w, off);
    return w;
}

ssize_t pwrite64(int fd, const void *buf, size_t n, off64_t off)
{
    setup();
    ssize_t w = real_pwrite64(fd, buf, n, off);
    wrote(fd, buf, w, off);
    return w;
}

ssize_t write(int fd, const void *buf, size_t n)
{
    setup();
    if (!name_of(fd)) return real_write(fd, buf, n);
    off_t at = lseek(fd, 0, SEEK_CUR);
    ssize_t w = real_write(fd, buf, n);
    wrote(fd, buf, w, at);
    return w;
}

ssize_t writev(int fd, const struct iovec *iov, int count)
{
    setup();
    if (!name_of(fd)) return real_writev(fd, iov, count);
    off_t at = lseek(fd, 0, SEEK_CUR);
    ssize_t w = real_writev(fd, iov, count);
    for (int i = 0; i < count && w > 0; i++) {
        ssize_t part = (ssize_t)iov[i].iov_len < w ? (ssize_t)iov[i].iov_len : w;
        wrote(fd, iov[i].iov_base, part, at);
        at += part;
        w -= part;
    }
    return w;
}

static void truncated(int fd, int r, int64_t len)
{
    if (r != 0) return;
    pthread_mutex_lock(&lock);
    if (name_of(fd)) record(K_TRUNC, name_of(fd), NULL, len, NULL, 0);
    pthread_mutex_unlock(&lock);
}

int ftruncate(int fd, off_t len) { setup(); int r = real_ftruncate(fd, len); truncated(fd, r, len); return r; }
int ftruncate64(int fd, off64_t len) { setup(); int r = real_ftruncate64(fd, len); truncated(fd, r, len); return r; }

static void synced(int fd, int r)
{
    if (r != 0) return;
    pthread_mutex_lock(&lock);
    const char *name = name_of(fd);
    if (name) record(strcmp(name, ".") == 0 ? K_DIRSYNC : K_SYNC, name, NULL, 0, NULL, 0);
    pthread_mutex_unlock(&lock);
}

int fsync(int fd) { setup(); int r = real_fsync(fd); synced(fd, r); return r; }
int fdatasync(int fd) { setup(); int r = real_fdatasync(fd); synced(fd, r); return r; }

static void moved(char kind, int r, int d1, const char *a, int d2, const char *b)
{
    if (r != 0) return;
    char x[PATH_MAX], y[PATH_MAX];
    pthread_mutex_lock(&lock);
    const char *na = inside(d1, a, x), *nb = b ? inside(d2, b, y) : NULL;
    if (na || nb) record(kind, na ? na : "", nb, 0, NULL, 0);
    pthread_mutex_unlock(&lock);
}

int rename(const char *a, const char *b) { setup(); int r = real_rename(a, b); moved(K_RENAME, r, AT_FDCWD, a, AT_FDCWD, b); return r; }
int renameat(int d1, const char *a, int d2, const char *b) { setup(); int r = real_renameat(d1, a, d2, b); moved(K_RENAME, r, d1, a, d2, b); return r; }
int link(const char *a, const char *b) { setup(); int r = real_link(a, b); moved(K_LINK, r, AT_FDCWD, a, AT_FDCWD, b); return r; }
int unlink(const char *a) { setup(); int r = real_unlink(a); moved(K_UNLINK, r, AT_FDCWD, a, AT_FDCWD, NULL); return r; }
int unlinkat(int d, const char *a, int flags) { setup(); int r = real_unlinkat(d, a, flags); moved(K_UNLINK, r, d, a, AT_FDCWD, NULL); return r; }

// Called by the process under test: a line of its own (a save that returned), in order with the rest.
void powercut_mark(const char *text)
{
    setup();
    pthread_mutex_lock(&lock);
    record(K_MARK, text, NULL, 0, NULL, 0);
    pthread_mutex_unlock(&lock);
}

#!/usr/bin/env python3
"""Says whether .NET assemblies carry precompiled (ready-to-run) code.

A precompiled image fills the managed-native-header entry of its CLI header; a plain IL image leaves
it empty. Usage: precompiled.py FILE... ; exits 1 naming every file that is not precompiled."""
import struct
import sys


def precompiled(path):
    with open(path, 'rb') as f:
        data = f.read()
    if data[:2] != b'MZ':
        raise ValueError('not a PE file')
    pe = struct.unpack_from('<I', data, 0x3c)[0]
    if data[pe:pe + 4] != b'PE\0\0':
        raise ValueError('no PE signature')
    sections, opt_size = struct.unpack_from('<H', data, pe + 6)[0], struct.unpack_from('<H', data, pe + 20)[0]
    opt = pe + 24
    magic = struct.unpack_from('<H', data, opt)[0]
    dirs = opt + (96 if magic == 0x10b else 112)
    cli_rva, cli_size = struct.unpack_from('<II', data, dirs + 14 * 8)
    if cli_size == 0:
        raise ValueError('not a .NET assembly')
    table = opt + opt_size
    for i in range(sections):
        vsize, vaddr, rawsize, rawptr = struct.unpack_from('<IIII', data, table + i * 40 + 8)
        if vaddr <= cli_rva < vaddr + max(vsize, rawsize):
            cli = rawptr + cli_rva - vaddr
            native_rva, native_size = struct.unpack_from('<II', data, cli + 64)
            return native_size != 0
    raise ValueError('CLI header outside every section')


def main(paths):
    bad = []
    for p in paths:
        try:
            if not precompiled(p):
                bad.append(f'{p}: no precompiled code')
        except (OSError, ValueError, struct.error) as e:
            bad.append(f'{p}: {e}')
    for line in bad:
        print(line, file=sys.stderr)
    return 1 if bad else 0


if __name__ == '__main__':
    sys.exit(main(sys.argv[1:]))

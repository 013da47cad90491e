# Tab completion of Brimble's options for bash (zsh: run `autoload -U bashcompinit && bashcompinit` first).
# Load it with `source brimble-completion.bash`, or copy it to
# ~/.local/share/bash-completion/completions/Brimble to have it in every new shell.
# The program itself says what fits: it answers "[suggest:N] LINE" with one completion a line.

_brimble_complete() {
    local program="${COMP_WORDS[0]}"
    local typed="${COMP_LINE:0:$COMP_POINT}"
    local current="${COMP_WORDS[COMP_CWORD]}"
    local IFS=$'\n'
    local offered
    offered=$("$program" "[suggest:${#typed}]" "$typed" 2>/dev/null) || return 0
    COMPREPLY=($(compgen -W "$offered" -- "$current"))
    # The value of an option (a folder, a file, an address): the shell's own file names.
    if [ ${#COMPREPLY[@]} -eq 0 ] && [[ "$current" != -* ]]; then
        COMPREPLY=($(compgen -f -- "$current"))
    fi
}

complete -F _brimble_complete Brimble brimble ./Brimble
